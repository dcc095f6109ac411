using PetalSalon.Game.Shell;
using PetalSalon.Game.Stages;
using PetalSalon.Platform;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Sound;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>The dress-up stage on its real scene.</summary>
[Collection("game state")]
public class DressUpTests
{
    private static (Engine, dressing) Stage(Action<GameManager>? choices = null)
    {
        var state = GameManager.Instance;
        Lipstick.Choose(state, 0);
        Looks.ChooseHair(state, 0);
        Looks.ChooseEyes(state, 0);
        state.customer = 0;
        choices?.Invoke(state);
        var engine = Content.Game(8);
        engine.Step();
        return (engine, engine.Objects.Require("dressing").Require<dressing>());
    }

    private static void Press(Engine engine, dressing stage, string handler)
    {
        typeof(dressing).GetMethod(handler)!.Invoke(stage, null);
        engine.Step();
    }

    private static string[] Shown(Engine engine, string prefix, int count) =>
        Enumerable.Range(1, count).Select(k => $"{prefix}{k}").Where(n => engine.Objects.Find(n) is not null).ToArray();

    [Theory]
    [InlineData("dress", "d", 7, "d7")]
    [InlineData("shoe", "s", 8, "s8")]
    [InlineData("neckless", "n", 5, null)]
    [InlineData("ears", "ear", 5, null)]
    [InlineData("purse", "p", 5, null)]
    public void Each_press_shows_the_next_item_and_wraps_round(string handler, string prefix, int count, string? worn)
    {
        var (engine, stage) = Stage();
        Assert.Equal(worn is null ? [] : [worn], Shown(engine, prefix, count)); // she is never undressed
        for (var press = 1; press <= count + 2; press++)
        {
            Press(engine, stage, handler);
            Assert.Equal([$"{prefix}{(press - 1) % count + 1}"], Shown(engine, prefix, count));
        }
    }

    [Fact]
    public void Backgrounds_run_from_the_second_picture_and_close_with_the_first()
    {
        var (engine, stage) = Stage();
        var bg = engine.Objects.Require("bg").Require<SpriteRenderer>();
        Assert.Equal("bg/dress_garden", bg.Sprite!.Name);
        var seen = new List<string>();
        for (var press = 0; press < 6; press++)
        {
            Press(engine, stage, "bgs");
            seen.Add(bg.Sprite!.Name);
        }
        Assert.Equal(["bg/dress_stage", "bg/dress_beach", "bg/dress_ballroom", "bg/dress_night", "bg/dress_garden", "bg/dress_stage"], seen);
    }

    [Fact]
    public void Next_comes_in_on_the_press_that_sets_the_sixth_mark_and_every_press_celebrates()
    {
        var (engine, stage) = Stage();
        var next = engine.Objects.Require("next");
        var start = next.Transform.LocalPosition.X;
        string[] kinds = ["dress", "shoe", "neckless", "ears", "purse"];
        for (var press = 0; press < 12; press++) Press(engine, stage, "dress");
        foreach (var kind in kinds) Press(engine, stage, kind);
        for (var frame = 0; frame < 30; frame++) engine.Step();
        Assert.Equal(start, next.Transform.LocalPosition.X);

        Press(engine, stage, "bgs");
        for (var frame = 0; frame < 30; frame++) engine.Step();
        Assert.Equal(-2.48f, next.Transform.LocalPosition.X, 3);

        engine.Objects.Require("taskparticles").Require<SoundSource>().Stop();
        Press(engine, stage, "purse");
        Assert.True(engine.Objects.Require("taskparticles").Require<SoundSource>().IsPlaying);
        Assert.True(engine.Objects.Require("burst_top").Require<ParticleSystem>().IsPlaying);
        Assert.Equal(-2.48f, next.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void The_scene_start_shows_every_choice_the_game_state_holds()
    {
        var (engine, _) = Stage(s =>
        {
            Lipstick.Choose(s, 5);
            s.hair2 = s.hair4 = true;
            s.eye2 = true;
        });
        Assert.Equal(["lip5"], Shown(engine, "lip", 5));
        Assert.Equal(["h2", "h4"], Shown(engine, "h", 6));
        Assert.Equal(["e2"], Shown(engine, "e", 5));
        Assert.Contains("LIP5", engine.Log.Lines);
    }

    [Fact]
    public void Without_choices_she_keeps_the_salon_hair_and_nothing_is_logged()
    {
        var (engine, _) = Stage();
        Assert.Equal(["h6"], Shown(engine, "h", 6));
        Assert.Empty(Shown(engine, "lip", 5));
        Assert.Empty(Shown(engine, "e", 5));
        Assert.DoesNotContain(engine.Log.Lines, l => l.StartsWith("LIP"));
    }

    [Fact]
    public void Every_press_shows_a_picture_named_ahead_of_it_and_the_names_go_with_the_scene()
    {
        var (engine, stage) = Stage();
        var bg = engine.Objects.Require("bg").Require<SpriteRenderer>();
        // Two rounds of every cycle, so each wraps round at least once.
        string[] presses = [.. Enumerable.Repeat<string[]>(["dress", "shoe", "neckless", "ears", "purse", "bgs"], 16).SelectMany(p => p)];
        foreach (var handler in presses)
        {
            var named = new HashSet<Sprite>();
            engine.Drawing.CollectNext(named);
            var before = DrawnSprites(engine);
            Press(engine, stage, handler);
            var brought = DrawnSprites(engine).Except(before).ToList();
            Assert.NotEmpty(brought);
            Assert.All(brought, sprite => Assert.Contains(sprite, named));
        }
        Assert.Contains(bg.Sprite!, DrawnSprites(engine));

        engine.Scenes.Load(0);
        engine.Step();
        var left = new HashSet<Sprite>();
        engine.Drawing.CollectNext(left);
        Assert.Empty(left);
    }

    // The wardrobe's and the background's pictures as drawn now (the celebration's particles left out).
    private static HashSet<Sprite> DrawnSprites(Engine engine)
    {
        var list = new DrawList();
        engine.BuildDrawList(list);
        return list.AsSpan().ToArray().Select(i => i.Sprite).OfType<Sprite>()
            .Where(s => s.Name.StartsWith("bg/", StringComparison.Ordinal) || s.Name.Split('/')[0] is "dress" or "shoes" or "necklace" or "earrings" or "purse").ToHashSet();
    }

    [Theory]
    [InlineData("back", 7)]
    [InlineData("homes", 0)]
    [InlineData("replays", 1)]
    public void The_way_out_leads_where_it_says(string handler, int scene)
    {
        var (engine, stage) = Stage();
        Press(engine, stage, handler);
        engine.Step();
        Assert.Equal(scene, engine.Scenes.CurrentIndex);
    }
}
