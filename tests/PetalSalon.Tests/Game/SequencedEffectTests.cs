using System.Numerics;
using PetalSalon.Game.Effects;
using PetalSalon.Game.Shell;
using PetalSalon.Platform;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>The effects that run a timed sequence, and the twinkle that outlives its scene.</summary>
[Collection("game state")]
public class SequencedEffectTests
{
    private static (Engine, SceneObject) Thing(Vector3 at)
    {
        var engine = new Engine();
        var o = engine.CreateObject("thing");
        o.Transform.Position = at;
        o.Add<ToolkitSprite>();
        return (engine, o);
    }

    private static void Seconds(Engine engine, float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds * 60); i++) engine.Step();
    }

    [Fact]
    public void To_and_fro_walks_out_turns_walks_back_turns_and_pauses()
    {
        var (engine, o) = Thing(Vector3.Zero);
        var walk = new ToAndFro { xAxis = 1, yAxis = 0, time = 2 };
        o.Add(walk);
        var sprite = o.Require<ToolkitSprite>();
        Seconds(engine, 0.1f);
        Assert.Equal(0f, o.Transform.Position.X, 3);
        Seconds(engine, 2f);
        Assert.Equal(1f, o.Transform.Position.X, 3);
        Seconds(engine, 0.05f);
        Assert.True(sprite.FlipX); // back, facing the other way
        Seconds(engine, 1.95f);
        Assert.Equal(0f, o.Transform.Position.X, 2);
        Seconds(engine, 0.05f);
        Assert.False(sprite.FlipX);
        Assert.Equal(0f, o.Transform.Position.X, 2); // pausing 0.1 s before the next leg
        Seconds(engine, 1.1f);
        Assert.InRange(o.Transform.Position.X, 0.4f, 0.6f);
    }

    [Fact]
    public void Gems_go_invisible_by_number()
    {
        var (engine, o) = Thing(Vector3.Zero);
        var gem = engine.CreateObject("gm3");
        gem.Add<ToolkitSprite>().Colour = new Colour(0.2f, 0.4f, 0.6f, 1);
        var walk = new ToAndFro { time = 1 };
        o.Add(walk);
        engine.Step();
        walk.onGems(3);
        Assert.Equal(new Colour(1, 1, 1, 0), gem.Require<ToolkitSprite>().Colour);
    }

    [Fact]
    public void A_cloud_drifts_then_jumps_back_to_depth_zero()
    {
        var (engine, o) = Thing(new Vector3(0, 0, 4));
        o.Add(new CloudEffect { finalx = 10, finaly = 1, initialx = -10, initialy = 2, time = 1 });
        Seconds(engine, 0.5f);
        Assert.Equal(5f, o.Transform.Position.X, 1);
        Seconds(engine, 0.52f);
        Assert.InRange(o.Transform.Position.X, -10f, -9.5f);
        Assert.Equal(0f, o.Transform.Position.Z);
    }

    [Fact]
    public void An_indicator_waits_a_tenth_of_a_second_before_it_bobs()
    {
        var (engine, o) = Thing(new Vector3(1, 1, 0));
        o.Add(new IndicatorEffect { xAxis = 0, yAxis = -1, time = 1 });
        Seconds(engine, 0.1f);
        Assert.Equal(1f, o.Transform.Position.Y, 3);
        Seconds(engine, 0.5f);
        Assert.Equal(0.5f, o.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_turn_says_it_is_done_even_while_another_still_turns()
    {
        var (engine, first) = Thing(Vector3.Zero);
        var second = engine.CreateObject("other");
        var a = first.Add<SlideEffect>();
        var b = second.Add<SlideEffect>();
        a.StartRoutine(a.slideEffect(90, 0.5f, 180, "z"));
        Seconds(engine, 0.3f);
        b.StartRoutine(b.slideEffect(90, 3f, 30, "z"));
        Assert.False(SlideEffect.isSlideEffectDone);
        Seconds(engine, 0.8f);
        Assert.True(SlideEffect.isSlideEffectDone);
        Assert.Equal(90f, first.Transform.LocalEulerAngles.Z, 1);
        Assert.Null(first.Get<SlideEffect>());
    }

    [Fact]
    public void A_turn_slower_than_its_time_keeps_its_effect_until_it_is_done()
    {
        var (engine, o) = Thing(Vector3.Zero);
        var turn = o.Add<SlideEffect>();
        turn.StartRoutine(turn.slideEffect(90, 0.5f, 30, "z")); // the speed makes it a 3 s turn
        Seconds(engine, 1.5f);
        Assert.NotNull(o.Get<SlideEffect>());
        Seconds(engine, 2.2f);
        Assert.True(SlideEffect.isSlideEffectDone);
        Assert.Equal(90f, o.Transform.LocalEulerAngles.Z, 1);
        Assert.Null(o.Get<SlideEffect>());
        Assert.Empty(engine.Log.Lines);
    }

    [Fact]
    public void The_loading_twinkle_keeps_twinkling_in_later_scenes()
    {
        var engine = Content.Game(0);
        Seconds(engine, 5.3f);
        Assert.Equal(1, engine.Scenes.CurrentIndex);
        var seen = new HashSet<float>();
        for (var i = 0; i < 120; i++)
        {
            engine.Step();
            seen.Add(engine.Objects.Require("blink1").Require<ToolkitSprite>().Colour.A);
        }
        Assert.Equal([0f, 1f], seen.Order());
    }

    [Fact]
    public void Twinkles_show_the_first_star_for_0_7_s_and_the_second_for_0_3_s()
    {
        var engine = new Engine();
        var one = engine.CreateObject("blink1");
        var two = engine.CreateObject("blink2");
        var a = one.Add<ToolkitSprite>();
        var b = two.Add<ToolkitSprite>();
        engine.CreateObject("twinkle").Add<Dont_Destroy>();
        Seconds(engine, 0.32f);
        Assert.Equal((1f, 0f), (a.Colour.A, b.Colour.A));
        Seconds(engine, 0.68f);
        Assert.Equal((1f, 0f), (a.Colour.A, b.Colour.A));
        Seconds(engine, 0.04f);
        Assert.Equal((0f, 1f), (a.Colour.A, b.Colour.A));
        Seconds(engine, 0.3f);
        Assert.Equal((1f, 0f), (a.Colour.A, b.Colour.A));
    }

    [Fact]
    public void A_reloaded_twinkle_takes_over_so_one_copy_lives_on()
    {
        var engine = Content.Game(0);
        for (var round = 0; round < 5; round++)
        {
            Seconds(engine, 0.5f);
            engine.Scenes.Load(round % 2 == 0 ? 1 : 0);
            Seconds(engine, 0.5f);
        }
        engine.Scenes.Load(0);
        Seconds(engine, 1.2f);
        var twinkles = new List<SceneObject>();
        engine.Objects.Visit(o => { if (o.Get<Dont_Destroy>() is { IsDestroyed: false }) twinkles.Add(o); });
        Assert.Single(twinkles);
        Assert.True(twinkles[0].IsPersistent);
    }
}
