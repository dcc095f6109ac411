using System.Numerics;
using PetalSalon.Game.Tools;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Tests.Game;

/// <summary>The topping, stamp and bite components, on the salon fixture: "rct1" spans -1..1 on both axes.</summary>
[Collection("game state")]
public class ItemDragTests
{
    private static SceneObject Item<T>(DragFixture f, string name, Vector3 at) where T : Component, new()
    {
        var item = f.Sprite(name, at, 0.5f);
        item.Add<BoxCollider2D>();
        item.Add<T>();
        f.Engine.Step();
        return item;
    }

    /// <summary>Where the object is, to within rounding through the screen's pixels.</summary>
    private static void At(Vector2 expected, SceneObject o) =>
        Assert.True(Vector2.Distance(expected, o.Transform.Position.AsVector2()) < 1e-3f, $"{o.Name} is at {o.Transform.Position}");

    private static int Copies(DragFixture f, string name)
    {
        var count = 0;
        f.Engine.Objects.Visit(o => { if (o.Name == name) count++; });
        return count - 1; // the original
    }

    [Theory]
    [InlineData("item2", true)]
    [InlineData("cheese", false)] // not a topping: no sound, no pizza
    public void A_topping_joins_the_pizza_over_rct1_keeps_its_place_and_stays_where_let_go(string name, bool topping)
    {
        var f = new DragFixture();
        var pizza = f.Sprite("pizza_base", new Vector3(0.3f, 0.2f, 0), 2f);
        var item = Item<Drag1>(f, name, new Vector3(-4, -3, 0));
        f.Press(new Vector2(-4, -3));
        Assert.Equal(topping, f.Playing("pick_s"));
        f.Hold(new Vector2(0.5f, 0.5f), 2);
        Assert.Equal(topping ? pizza : null, item.Parent);
        At(new Vector2(0.5f, 0.5f), item);
        f.Hold(new Vector2(3, 3), 2); // out again: still the pizza's
        Assert.Equal(topping ? pizza : null, item.Parent);
        f.Release();
        At(new Vector2(3, 3), item);
        Assert.False(f.Playing("drop_s"));
    }

    [Fact]
    public void A_stamp_jumps_to_each_press_and_marks_only_inside_rct1()
    {
        var f = new DragFixture();
        var stamp = Item<Drag2>(f, "stamp", new Vector3(3, 0, 0));
        stamp.Require<BoxCollider2D>().Size = new Vector2(12, 12); // six units across at half scale: a press anywhere near makes it hop
        var mark = f.Sprite("heart", Vector3.Zero, 0.2f);
        mark.SetParent(stamp, keepWorldPosition: false);
        mark.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        stamp.Require<Drag2>().mask = mark;

        f.Press(new Vector2(2.8f, 0.1f));   // outside: moves, leaves nothing
        f.Release();
        At(new Vector2(2.8f, 0.1f), stamp);
        Assert.Equal(0, Copies(f, "heart"));

        f.Press(new Vector2(0.5f, 0.2f));   // a hop inside leaves a mark
        f.Release();
        f.Press(new Vector2(0.6f, 0.1f));
        f.Hold(new Vector2(-0.5f, -0.5f), 5);
        At(new Vector2(0.6f, 0.1f), stamp); // never follows a drag
        f.Release();
        var copies = new List<SceneObject>();
        f.Engine.Objects.Visit(o => { if (o.Name == "heart" && o != mark) copies.Add(o); });
        Assert.Equal(2, copies.Count);
        Assert.All(copies, c => Assert.Null(c.Parent)); // left on the table, not carried by the stamp
        At(new Vector2(0.6f, 0.1f), copies[1]);
        Assert.Equal(30f, copies[1].Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void A_stamp_without_its_mark_ends_the_press_there_and_says_so_once()
    {
        var f = new DragFixture();
        var stamp = Item<Drag2>(f, "stamp", new Vector3(0.5f, 0, 0));
        var moves = 0;
        stamp.Require<Drag2>().ActionMoveEvent += () => moves++;
        for (var i = 0; i < 2; i++)
        {
            f.Press(new Vector2(0.5f, 0.1f));
            f.Release();
        }
        Assert.Equal(0, moves);
        Assert.Single(f.Engine.Log.Lines, l => l.Contains("missing object \"mask\""));
    }

    [Fact]
    public void Every_bite_leaves_one_mark_at_depth_0_plays_its_sound_and_the_food_stays()
    {
        var f = new DragFixture();
        var cookie = Item<Eating_scene>(f, "cookie", new Vector3(-4, 2, 3));
        cookie.Transform.LocalScale = new Vector3(2, 2, 1);
        f.Sprite("DepthMask", new Vector3(20, 20, 0), 0.3f);
        f.Engine.CreateObject("eating_sound").Add<Platform.Sound.SoundSource>().Clip = f.Engine.Sounds.Define("crunch", 0.3f);
        f.Engine.Step();
        var bites = new[] { new Vector2(-4.3f, 2.4f), new Vector2(-3.6f, 1.7f), new Vector2(-4.3f, 2.4f) };
        foreach (var at in bites)
        {
            f.Press(at);
            Assert.True(f.Playing("eating_sound"));
            f.Hold(at + new Vector2(1, 1), 3);
            f.Release();
        }
        var marks = new List<SceneObject>();
        f.Engine.Objects.Visit(o => { if (o.Name == "DepthMask" && o.Transform.Position.X < 10) marks.Add(o); });
        Assert.Equal(bites.Length, marks.Count);
        for (var i = 0; i < bites.Length; i++) At(bites[i], marks[i]);
        Assert.All(marks, m => Assert.Equal(0f, m.Transform.Position.Z));
        Assert.Equal(new Vector3(-4, 2, 0), cookie.Transform.Position); // back where it stood, at depth 0
        Assert.Contains("(-4.30, 2.40, -10.00)", f.Engine.Log.Lines);
    }

    [Fact]
    public void A_bite_without_its_mark_plays_no_sound()
    {
        var f = new DragFixture();
        Item<Eating_scene>(f, "cookie", new Vector3(-4, 2, 0));
        f.Engine.CreateObject("eating_sound").Add<Platform.Sound.SoundSource>().Clip = f.Engine.Sounds.Define("crunch", 0.3f);
        f.Press(new Vector2(-4, 2));
        Assert.False(f.Playing("eating_sound"));
        Assert.Contains(f.Engine.Log.Lines, l => l.Contains("missing object \"DepthMask\""));
    }
}
