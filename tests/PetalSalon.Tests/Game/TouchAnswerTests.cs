using System.Numerics;
using PetalSalon.Game.Effects;
using PetalSalon.Game.Tools;
using PetalSalon.Platform.Scripting;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>Every touch answers: a tool that is not open wiggles, and a hand shows the next move after a while.</summary>
[Collection("game state")]
public class TouchAnswerTests
{
    [Fact]
    public void A_locked_tool_wiggles_with_its_sound_and_stays_put()
    {
        var engine = Content.Game(4);
        engine.Step();
        var shower = engine.Objects.Require("shower");
        var before = shower.Transform.Position;
        Content.Play(engine, """
            {"do":"press","at":"shower"}
            {"do":"move","to":"rct1","frames":10}
            {"do":"expect","playing":"notyet_s"}
            """);
        Assert.True(shower.Require<NotYet>().IsWiggling);
        Assert.NotEqual(0, shower.Transform.LocalEulerAngles.Z);
        Assert.Equal(before, shower.Transform.Position);
        Content.Play(engine, """
            {"do":"release"}
            {"do":"wait","seconds":0.5}
            """);
        Assert.Equal(0, shower.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(before, shower.Transform.Position);
    }

    [Fact]
    public void A_button_wiggles_only_while_it_is_switched_off()
    {
        var engine = Content.Game(2);
        engine.Step();
        var card = engine.Objects.Require("02");
        var notYet = card.Add<NotYet>();
        Content.Play(engine, """{"do":"tap","at":"button:p2"}""");
        Assert.False(notYet.IsWiggling); // open: it chose
        Content.Play(engine, """
            {"do":"wait","seconds":0.5}
            {"do":"tap","at":"02"}
            """);
        Assert.True(notYet.IsWiggling); // chosen already: the cards are off
    }

    [Theory]
    [InlineData("world:4,1.5")]
    [InlineData("world:3,-2")]
    public void The_indicator_rides_beside_the_held_tool_and_above_it(string to)
    {
        var engine = Content.Game(4);
        Content.Play(engine, $$"""
            {"do":"wait","frames":2}
            {"do":"press","at":"soap"}
            {"do":"move","to":"{{to}}","frames":10}
            {"do":"expect","active":"ind1"}
            """);
        var arrow = engine.Objects.Require("ind1").Require<Platform.Rendering.SpriteRenderer>();
        var soap = engine.Objects.Require("soap").Require<Platform.Rendering.SpriteRenderer>();
        Assert.False(arrow.Bounds.Overlaps(soap.Bounds), $"arrow {arrow.Bounds} under soap {soap.Bounds}");
        Assert.True(arrow.Bounds.Max.X > soap.Bounds.Min.X - 0.4f, "beside it, not far off");
        Assert.InRange(arrow.Bounds.Center.Y, soap.Bounds.Min.Y, soap.Bounds.Max.Y);
        Assert.True(arrow.SortingOrder > soap.SortingOrder);
    }

    [Fact]
    public void An_open_tool_is_picked_up_without_a_wiggle()
    {
        var engine = Content.Game(4);
        Content.Play(engine, """
            {"do":"wait","frames":2}
            {"do":"press","at":"soap"}
            {"do":"move","to":"rct1","frames":2}
            {"do":"expect","silent":"notyet_s"}
            """);
        Assert.False(engine.Objects.Require("soap").Require<NotYet>().IsWiggling);
    }

    [Fact]
    public void The_hand_comes_after_six_idle_seconds_glides_from_the_tool_to_the_face_and_leaves_at_a_press()
    {
        var engine = Content.Game(4);
        Content.Play(engine, """
            {"do":"wait","seconds":5.9}
            {"do":"expect","hint":false}
            {"do":"until","hint":true,"timeout":0.2}
            """);
        var hand = engine.Objects.Require("hint_hand");
        var soap = Hint.Centre(engine.Objects.Require("soap"));
        var face = Hint.Centre(engine.Objects.Require("rct1"));
        Assert.True(Vector2.Distance(Flat(hand), soap) < 0.2f, $"hand starts at {Flat(hand)}, soap at {soap}");
        Content.Play(engine, """{"do":"wait","seconds":1.5}""");
        Assert.True(Vector2.Distance(Flat(hand), face) < 0.2f, $"hand ends at {Flat(hand)}, face at {face}");
        // A press on nothing at all still counts: the child is there.
        Content.Play(engine, """
            {"do":"tap","at":"world:-7,-4"}
            {"do":"expect","hint":false}
            {"do":"wait","seconds":5.5}
            {"do":"expect","hint":false}
            {"do":"until","hint":true,"timeout":1}
            """);
    }

    [Fact]
    public void With_no_tool_open_the_hand_taps_the_button_that_leads_on()
    {
        var engine = Content.Game(1);
        Content.Play(engine, """{"do":"until","hint":true,"timeout":6.2}""");
        Content.Play(engine, """{"do":"wait","seconds":1.6}""");
        var play = Hint.Centre(engine.Objects.Require("play"));
        Assert.True(Vector2.Distance(Flat(engine.Objects.Require("hint_hand")), play) < 0.2f);
    }

    [Fact]
    public void A_hint_to_a_tag_points_at_the_first_one_still_there()
    {
        var engine = Content.Game(5);
        engine.Step();
        var hint = engine.Objects.Require("tool1").Add<Hint>();
        hint.to = "tag:pimple";
        Assert.Equal(Hint.Centre(engine.Objects.Require("pimple1")), hint.Goal);
        engine.Destroy(engine.Objects.Require("pimple1"));
        engine.Step();
        Assert.Equal(Hint.Centre(engine.Objects.Require("pimple2")), hint.Goal);
    }

    private static Vector2 Flat(Platform.Scenes.SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);
}
