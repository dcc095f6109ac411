using System.Numerics;
using PetalSalon.Game.Tools;
using PetalSalon.Platform.Sound;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>The hand-held tool mechanic: follow, put back, depth, the shared pick-up point and its rule chains.</summary>
[Collection("game state")]
public class DragTests
{
    [Fact]
    public void Unknown_tool_follows_the_finger_and_is_put_back_with_the_drop_sound()
    {
        var f = new DragFixture();
        var widget = f.Tool("widget", new Vector3(-3, -2, 0));
        f.Engine.Step();
        f.Press(new Vector2(-3, -2));
        f.Hold(new Vector2(-1.5f, 0.5f), 5);
        Assert.Equal(new Vector2(-1.5f, 0.5f), widget.Transform.Position.AsVector2());
        f.Release();
        Assert.Equal(new Vector3(-3, -2, 0), widget.Transform.Position);
        Assert.True(f.Playing("drop_s"));
    }

    [Fact]
    public void Depth_is_kept_while_dragged_and_becomes_zero_on_release()
    {
        var f = new DragFixture();
        var widget = f.Tool("widget", new Vector3(-3, -2, 5));
        f.Engine.Step();
        f.Press(new Vector2(-3, -2));
        f.Hold(new Vector2(-2, -2), 3);
        Assert.Equal(5f, widget.Transform.Position.Z, 4);
        f.Release();
        Assert.Equal(0f, widget.Transform.Position.Z);
    }

    [Theory]
    [InlineData(1.0f, 0.0f, false)]   // on the right edge
    [InlineData(-1.0f, 0.0f, false)]  // on the left edge
    [InlineData(0.0f, 1.0f, false)]   // on the top edge
    [InlineData(0.986f, 0.0f, true)]  // a pixel inside
    public void Inside_test_is_strict_on_every_edge(float x, float y, bool lathers)
    {
        var f = new DragFixture();
        f.Press(new Vector2(4, 0));
        f.Hold(new Vector2(x, y), 1);
        Assert.Equal(lathers, f.Alpha("s1") > 0);
    }

    [Fact]
    public void Inside_test_uses_the_tool_pivot_not_the_finger()
    {
        var f = new DragFixture();
        f.Press(new Vector2(4.4f, 0.4f));     // grabbed near its corner
        f.Hold(new Vector2(1.2f, 0.4f), 1);  // finger outside, pivot at (0.8, 0) inside
        Assert.True(f.Alpha("s1") > 0);
    }

    [Fact]
    public void Each_press_replaces_the_shared_pick_up_point()
    {
        var f = new DragFixture();
        var a = f.Tool("tool_a", new Vector3(-5, 3, 0));
        var b = f.Tool("tool_b", new Vector3(-5, -3, 0));
        f.Engine.Step();
        f.Press(new Vector2(-5, 3));
        f.Hold(new Vector2(0, 3), 2);
        f.Release();
        f.Press(new Vector2(-5, -3));
        Assert.Equal(new Vector2(-5, -3), Drag.setPosOnUP);
        f.Hold(new Vector2(0, -3), 2);
        f.Release();
        Assert.Equal(new Vector3(-5, -3, 0), b.Transform.Position);
        Assert.Equal(new Vector3(-5, 3, 0), a.Transform.Position);
    }

    [Fact]
    public void Completing_tool_finishes_its_chain_then_stays_and_ignores_presses()
    {
        var f = new DragFixture();
        f.Press(new Vector2(4, 0));
        f.Hold(new Vector2(0.5f, 0.5f), 398);
        // the completion removed the drag first, yet the rest of its steps ran in that frame
        Assert.Null(f.Soap.Get<Drag>());
        Assert.Equal(1f, f.Alpha("s9"));
        Assert.Equal(0f, f.Alpha("d4"));
        Assert.False(f.Playing("soap_s"));
        f.Release();
        Assert.Equal(new Vector2(0.5f, 0.5f), f.Soap.Transform.Position.AsVector2());
        f.Engine.Step();
        var before = f.Soap.Transform.Position;
        f.Press(f.Soap.Transform.Position.AsVector2());
        f.Hold(new Vector2(-2, -2), 3);
        Assert.NotEqual(new Vector2(-2, -2), f.Soap.Transform.Position.AsVector2());
        Assert.Equal(before.X, f.Soap.Transform.Position.X, 1);
    }

    [Fact]
    public void Missing_drop_sound_puts_the_tool_back_but_skips_its_release_rule_and_event()
    {
        var f = new DragFixture(withDropSound: false);
        var ups = 0;
        f.Soap.Require<Drag>().ActionUpEvent += () => ups++;
        f.Press(new Vector2(4, 0));
        f.Hold(new Vector2(0.5f, 0.5f), 10);
        Assert.True(f.Playing("soap_s"));
        f.Release();
        Assert.Equal(new Vector3(4, 0, 0), f.Soap.Transform.Position);
        Assert.True(f.Playing("soap_s"));   // the release rule would have paused it
        Assert.Equal(0, ups);
        Assert.Contains(f.Engine.Log.Lines, l => l.Contains("missing object \"drop_s\""));
    }

    [Fact]
    public void Events_are_raised_at_the_end_of_press_drag_and_release()
    {
        var f = new DragFixture();
        var drag = f.Soap.Require<Drag>();
        var seen = new List<string>();
        drag.ActionDownEvent += () => seen.Add("down");
        drag.ActionMoveEvent += () => seen.Add("move");
        drag.ActionUpEvent += () => seen.Add("up");
        f.Press(new Vector2(4, 0));
        f.Hold(new Vector2(3, 0), 2);
        f.Release();
        Assert.Equal(["down", "move", "move", "up"], seen);
    }

    [Fact]
    public void Shower_tilts_when_picked_up_and_straightens_when_released()
    {
        var f = new DragFixture();
        f.Shower.Add<Drag>();
        var showerP = f.Engine.CreateObject("shower_p");
        showerP.Add<SoundSource>().Clip = f.Engine.Sounds.Define("spray", 1);
        showerP.Add<Platform.Particles.ParticleSystem>();
        f.Engine.Step();
        f.Press(new Vector2(4, 2));
        Assert.Equal(-65f, f.Shower.Transform.LocalEulerAngles.Z);
        f.Hold(new Vector2(4, 3), 2);
        f.Release();
        Assert.Equal(0f, f.Shower.Transform.LocalEulerAngles.Z);
    }
}
