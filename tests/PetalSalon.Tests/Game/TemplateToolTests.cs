using System.Numerics;
using PetalSalon.Game.Shell;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Toolkit;
using static PetalSalon.Tests.Game.TemplateFixture;

namespace PetalSalon.Tests.Game;

/// <summary>The tools no salon stage hands out: basket items, the net, the shovel's gates, the spray and the pointing tools.</summary>
[Collection("game state")]
public class TemplateToolTests
{
    [Theory]
    [InlineData("p12", -6f, false)] // a toy on the fruit basket
    [InlineData("p12", 6f, true)]
    [InlineData("p15", 6f, true)]
    [InlineData("p3", 6f, false)]   // a fruit on the toy box
    [InlineData("p6", -6f, true)]
    public void An_item_stays_only_in_its_own_basket(string item, float basketX, bool stays)
    {
        var f = new TemplateFixture();
        var tool = f.Tool(item, new Vector2(-1, -3));
        f.Hands.Press(new Vector2(-1, -3));
        Assert.True(f.Shown("ind_basket"));
        f.Hands.Hold(new Vector2(basketX, -1), 3);
        f.Hands.Release();
        Assert.Equal(stays, !HasDrag(tool));
        Assert.Equal(!stays, f.Shown("ind_basket")); // nothing hides it when the item comes back
        Assert.Equal(stays ? new Vector2(basketX, -1) : new Vector2(-1, -3), new Vector2(tool.Transform.Position.X, tool.Transform.Position.Y));
    }

    [Fact]
    public void A_toy_straightens_when_picked_up_and_a_fruit_keeps_its_tilt()
    {
        var f = new TemplateFixture();
        var toy = f.Tool("p13", new Vector2(-1, -3));
        var fruit = f.Tool("p6", new Vector2(3, -3));
        toy.Transform.LocalEulerAngles = fruit.Transform.LocalEulerAngles = new Vector3(0, 0, 20);
        f.Hands.Press(new Vector2(-1, -3));
        f.Hands.Release();
        f.Hands.Press(new Vector2(3, -3));
        Assert.Equal(0f, toy.Transform.LocalEulerAngles.Z);
        Assert.Equal(20f, fruit.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(10, fruit.Get<ToolkitSprite>()!.SortingOrder);
    }

    [Theory]
    [InlineData(1, 2, 3, 4)]
    [InlineData(4, 2, 1, 3)]
    [InlineData(3, 4, 1, 2)]
    public void The_net_knocks_each_fruit_down_at_once_and_the_fourth_zone_ends_it(int a, int b, int c, int d)
    {
        var f = new TemplateFixture();
        var net = f.Tool("jala", new Vector2(-7, 0));
        f.Hands.Press(new Vector2(-7, 0));
        Assert.All(Enumerable.Range(1, 4), n => Assert.True(f.Shown($"ind_jala{n}")));
        var done = new List<int>();
        foreach (var zone in new[] { a, b, c, d })
        {
            f.Hands.Hold(ZoneAt(zone, JalaRow), 1);
            done.Add(zone);
            Assert.All(Enumerable.Range(1, 4), n => Assert.Equal(done.Contains(n), Falls(f.Engine.Objects.Require($"p{n + 1}"))));
            Assert.False(f.Shown($"ind_jala{zone}"));
            Assert.Equal(done.Count < 4, HasDrag(net));
        }
        Assert.True(GameManager.Instance.jala1 && GameManager.Instance.jala2 && GameManager.Instance.jala3 && GameManager.Instance.jala4);
        f.Engine.Step();
        Assert.Null(net.Get<BoxCollider2D>());
        Assert.Null(f.Engine.Pointer.Pick(ZoneAt(d, JalaRow))); // the net no longer takes a press
    }

    [Fact]
    public void A_swept_zone_stays_done_its_marker_hides_on_the_next_frame_and_a_second_sweep_adds_no_body()
    {
        var f = new TemplateFixture();
        f.Tool("jala", new Vector2(-7, 0));
        f.Hands.Press(new Vector2(-7, 0));
        f.Hands.Hold(ZoneAt(2, JalaRow), 2);
        f.Hands.Release();
        f.Hands.Press(new Vector2(-7, 0)); // the press shows every marker again
        Assert.True(f.Shown("ind_jala2"));
        f.Hands.Hold(new Vector2(-7, 0.5f), 1);
        Assert.False(f.Shown("ind_jala2"));
        f.Hands.Hold(ZoneAt(2, JalaRow), 2);
        Assert.Single(f.Engine.Objects.Require("p3").AllComponents.OfType<PhysicsBody2D>());
        Assert.True(GameManager.Instance.jala2);
    }

    [Fact]
    public void With_every_gate_closed_the_shovel_is_silent_keeps_its_tweens_and_hides_its_markers()
    {
        var f = new TemplateFixture();
        var shovel = f.Tool("belcha", new Vector2(7, 0));
        f.Engine.Tweens.Run(shovel, new Platform.Tweens.TweenRequest { Kind = Platform.Tweens.TweenKind.ScaleTo, X = 1.2f, Time = 5 });
        f.Engine.Objects.Require("ind_belcha2").Transform.LocalScale = Vector3.One;
        f.Hands.Press(new Vector2(7, 0));
        Assert.False(f.Hands.Playing("pick_s"));
        Assert.All(Enumerable.Range(1, 3), n => Assert.False(f.Shown($"ind_belcha{n}")));
        var scale = shovel.Transform.LocalScale.X;
        f.Hands.Hold(ZoneAt(2, BelchaRow), 3);
        Assert.True(shovel.Transform.LocalScale.X > scale); // its tween still runs
        Assert.True(HasDrag(shovel));
    }

    [Fact]
    public void An_open_gate_shows_its_marker_and_keeps_the_shovel_while_closed_zones_let_it_pass()
    {
        var f = new TemplateFixture();
        GameManager.Instance.tati1 = true;
        var shovel = f.Tool("belcha", new Vector2(7, 0));
        f.Hands.Press(new Vector2(7, 0));
        Assert.True(f.Hands.Playing("pick_s"));
        Assert.Equal([false, true, false], Enumerable.Range(1, 3).Select(n => f.Shown($"ind_belcha{n}")));
        f.Hands.Hold(ZoneAt(1, BelchaRow), 2);
        Assert.True(HasDrag(shovel));
        f.Hands.Hold(ZoneAt(2, BelchaRow), 1);
        Assert.False(HasDrag(shovel));
        Assert.False(f.Shown("ind_belcha2"));
    }

    [Theory]
    [InlineData(2, 3, 1)]
    [InlineData(1, 2, 3)]
    public void In_build_index_2_the_spray_clears_three_zones_and_its_mist_plays_until_the_last(int a, int b, int c)
    {
        var f = new TemplateFixture(sceneIndex: 2);
        var spray = f.Tool("spray", new Vector2(7, 0));
        var mist = f.Engine.Objects.Require("spray_p").Require<ParticleSystem>();
        foreach (var zone in new[] { a, b })
        {
            f.Hands.Press(new Vector2(7, 0));
            f.Hands.Hold(ZoneAt(zone, SprayRow), 1);
            f.Hands.Release();
            f.Engine.Step();
            Assert.True(mist.IsPlaying); // between holds too
            Assert.True(Falls(f.Engine.Objects.Require($"p{zone + 8}")));
        }
        f.Hands.Press(new Vector2(7, 0));
        Assert.All(new[] { a, b }, n => Assert.False(f.Shown($"point{n}"))); // done zones' points hide at the press
        Assert.True(f.Shown($"point{c}"));
        f.Hands.Hold(ZoneAt(c, SprayRow), 1);
        Assert.False(mist.IsPlaying);
        Assert.False(HasDrag(spray));
        Assert.True(GameManager.Instance.makhi1 && GameManager.Instance.makhi2 && GameManager.Instance.makhi3);
    }

    [Fact]
    public void Outside_build_index_2_the_spray_follows_shows_its_points_and_mists_but_clears_nothing()
    {
        var f = new TemplateFixture(sceneIndex: 3);
        var spray = f.Tool("spray", new Vector2(7, 0));
        f.Hands.Press(new Vector2(7, 0));
        Assert.True(f.Engine.Objects.Require("spray_p").Require<ParticleSystem>().IsPlaying);
        foreach (var zone in new[] { 1, 2, 3 })
        {
            f.Hands.Hold(ZoneAt(zone, SprayRow), 2);
            Assert.Equal(ZoneAt(zone, SprayRow), new Vector2(spray.Transform.Position.X, spray.Transform.Position.Y));
        }
        Assert.All(Enumerable.Range(1, 3), n => Assert.True(f.Shown($"point{n}")));
        Assert.False(GameManager.Instance.makhi1 || GameManager.Instance.makhi2 || GameManager.Instance.makhi3);
        Assert.True(HasDrag(spray));
        Assert.DoesNotContain(Enumerable.Range(9, 3), n => Falls(f.Engine.Objects.Require($"p{n}")));
    }

    [Theory]
    [InlineData("broom", "ind_broom")]
    [InlineData("zoom", "ind_zoom1,ind_zoom2,ind_zoom3")]
    [InlineData("comb", "ind_pony")]
    [InlineData("saw", "ind_brush")]
    [InlineData("duster", "ind_brush")]
    public void A_pointing_tool_shows_its_markers_for_good_and_goes_back_when_let_go(string name, string markers)
    {
        var f = new TemplateFixture();
        var tool = f.Tool(name, new Vector2(7, 0));
        var animator = tool.Add<SpriteAnimator>();
        animator.DefaultClip = [f.Hands.Box, f.Hands.Box];
        f.Engine.Step();
        f.Hands.Press(new Vector2(7, 0));
        Assert.True(f.Hands.Playing("pick_s"));
        Assert.Equal(10, tool.Get<ToolkitSprite>()!.SortingOrder);
        Assert.Equal(name == "broom", animator.IsPlaying);
        f.Hands.Hold(new Vector2(5, 1), 3);
        f.Hands.Release();
        Assert.Equal(new Vector3(7, 0, 0), tool.Transform.Position);
        Assert.All(markers.Split(','), m => Assert.True(f.Shown(m)));
        Assert.True(HasDrag(tool));
    }
}
