using System.Numerics;
using PetalSalon.Platform;
using PetalSalon.Platform.Particles;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>The customer blinks, follows the tool in the hand with her eyes, and giggles when a task is done.</summary>
[Collection("game state")]
public class AliveTests
{
    [Fact]
    public void She_blinks_within_five_seconds_and_opens_her_eyes_again()
    {
        var engine = Stage();
        int blinks = 0, closedFor = 0, longest = 0;
        for (var frame = 0; frame < 300; frame++)
        {
            engine.Step();
            var closed = engine.Objects.Find("lids_lines") is not null;
            if (closed && closedFor == 0) blinks++;
            closedFor = closed ? closedFor + 1 : 0;
            longest = Math.Max(longest, closedFor);
        }
        Assert.InRange(blinks, 1, 3);
        Assert.InRange(longest, 1, 8); // a blink, not closed eyes
    }

    [Fact]
    public void Her_irises_turn_towards_the_held_tool_and_back_when_it_is_let_go()
    {
        var engine = Stage();
        Content.Play(engine, """
            {"do":"press","at":"soap"}
            {"do":"wait","frames":40}
            """);
        var iris = engine.Objects.Require("eyes").Transform.LocalPosition;
        Assert.True(iris.X > 0.05f && iris.Y > 0, $"irises at {iris}"); // the soap rests up and to her right
        Assert.Equal(0, engine.Objects.Require("eye_whites").Transform.LocalPosition.X);
        Content.Play(engine, """
            {"do":"release"}
            {"do":"wait","frames":60}
            """);
        Assert.Equal(Vector3.Zero, engine.Objects.Require("eyes").Transform.LocalPosition);
    }

    [Fact]
    public void A_task_done_makes_her_giggle_with_happy_eyes()
    {
        var engine = Stage();
        Assert.Null(engine.Objects.Find("happy_lines"));
        engine.Objects.Require("taskparticles").Require<ParticleSystem>().Play();
        engine.Step();
        engine.Step();
        Assert.NotNull(engine.Objects.Find("happy_lines"));
        for (var frame = 0; frame < 60; frame++) engine.Step();
        Assert.Null(engine.Objects.Find("happy_lines"));
    }

    private static Engine Stage()
    {
        GameStateReset.All();
        var engine = Content.Game(4);
        engine.Step();
        return engine;
    }
}
