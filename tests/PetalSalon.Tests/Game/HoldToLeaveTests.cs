using PetalSalon.Game.Effects;
using PetalSalon.Game.Shell;
using PetalSalon.Platform;
using PetalSalon.Platform.Rendering;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>A stray touch never throws a stage away: Back, Home and Replay leave only when held.</summary>
[Collection("game state")]
public class HoldToLeaveTests
{
    private static string DressUpDone => File.ReadAllText(Content.ScriptPath("parts/dress_up_choices.jsonl"));

    [Theory]
    [InlineData(5, "back", 4)]
    [InlineData(8, "homes", 0)]
    [InlineData(8, "replays", 1)]
    public void Quick_taps_keep_the_stage_and_a_held_press_leaves(int stage, string handler, int leadsTo)
    {
        GameStateReset.All();
        var engine = Content.Game(stage);
        engine.Step();
        if (stage == 8) Content.Play(engine, DressUpDone); // Home and Replay come at its end
        Content.Play(engine, $$"""
            {"do":"tap","at":"button:{{handler}}"}
            {"do":"wait","seconds":1.5}
            {"do":"expect","scene":{{stage}}}
            {"do":"tap","at":"button:{{handler}}"}
            {"do":"tap","at":"button:{{handler}}"}
            {"do":"wait","seconds":1.5}
            {"do":"expect","scene":{{stage}}}
            {"do":"tap","at":"button:{{handler}}","hold":0.8}
            {"do":"wait","seconds":0.5}
            {"do":"expect","scene":{{stage}}}
            {"do":"tap","at":"button:{{handler}}","hold":1.1}
            {"do":"until","scene":{{leadsTo}},"timeout":1}
            """);
    }

    [Fact]
    public void A_quick_tap_wiggles_and_shows_the_ring_starting_and_two_bring_the_hand_showing_the_hold()
    {
        GameStateReset.All();
        var engine = Content.Game(5);
        engine.Step();
        var back = engine.Objects.Require("back");
        var leave = back.Require<HoldToLeave>();
        Content.Play(engine, """{"do":"tap","at":"button:back"}""");
        Assert.NotNull(leave.Ring);
        Assert.True(back.Get<PetalSalon.Game.Tools.NotYet>() is { IsWiggling: true });
        Content.Play(engine, """
            {"do":"wait","seconds":0.2}
            {"do":"tap","at":"button:back"}
            {"do":"wait","seconds":1.2}
            {"do":"expect","hint":true,"scene":5}
            """);
        var hand = HintHand.In(engine)!;
        Assert.Equal(back.Require<SpriteDrawer>().Bounds.Center, hand.PointsAt);
        Content.Play(engine, """{"do":"wait","seconds":0.6}""");
        Assert.NotNull(hand.Ring); // the hand holds it down while the ring fills
    }

    [Fact]
    public void Next_still_fires_on_the_press()
    {
        GameStateReset.All();
        var engine = Content.Game(8);
        engine.Step();
        Content.Play(engine, DressUpDone); // its quick taps on the item buttons and on Next all took
    }

    [Fact]
    public void In_dress_up_the_hand_points_at_the_kind_not_used_yet()
    {
        GameStateReset.All();
        var engine = Content.Game(8);
        engine.Step();
        Content.Play(engine, """
            {"do":"tap","at":"button:dress"}
            {"do":"tap","at":"button:shoe"}
            {"do":"tap","at":"button:neckless"}
            {"do":"tap","at":"button:ears"}
            {"do":"tap","at":"button:purse"}
            {"do":"until","hint":true,"timeout":8}
            """);
        var frame = engine.Objects.Require("bgs_btn").Require<SpriteDrawer>().Bounds.Center;
        Assert.Equal(frame, HintHand.In(engine)!.PointsAt);
    }
}
