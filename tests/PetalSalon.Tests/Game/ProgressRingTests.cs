using PetalSalon.Platform;
using PetalSalon.Platform.Rendering;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>The ring of stars round a rubbing tool shows the task's own counter, held or resting.</summary>
[Collection("game state")]
public class ProgressRingTests
{
    // frames of soap rubbed (each adds 0.0025 to the lather), stars lit of eight
    [Theory]
    [InlineData(2, 0)]
    [InlineData(132, 2)]
    [InlineData(264, 5)]
    [InlineData(360, 7)]
    public void The_soap_lights_a_star_for_each_eighth_of_the_lather_and_keeps_them_when_let_go(int frames, int lit)
    {
        var engine = Content.Game(4);
        Content.Play(engine, $$"""
            {"do":"wait","frames":2}
            {"do":"press","at":"soap"}
            {"do":"move","to":"rct1","frames":1}
            {"do":"rub","over":"rct1","frames":{{frames - 1}}}
            """);
        Assert.Equal(lit, Lit(engine));
        Content.Play(engine, """
            {"do":"release"}
            {"do":"wait","frames":20}
            """);
        Assert.Equal(lit, Lit(engine));
        Assert.True(Shown(engine)); // put back part done, it keeps its ring
    }

    [Fact]
    public void The_ring_shows_only_once_work_has_begun_and_goes_with_the_task_done()
    {
        var engine = Content.Game(4);
        engine.Step();
        Assert.False(Shown(engine)); // nothing done yet, nothing held: no empty ring
        Content.Play(engine, """
            {"do":"wait","frames":2}
            {"do":"press","at":"soap"}
            {"do":"move","to":"rct1","frames":1}
            {"do":"rub","over":"rct1","frames":400}
            {"do":"release"}
            {"do":"wait","frames":2}
            """);
        Assert.False(Shown(engine));
    }

    private static bool Shown(Engine engine) => engine.Objects.Require("progress_ring").Transform.LocalScale.X > 0;

    private static int Lit(Engine engine) =>
        engine.Objects.Require("progress_ring").Children.Count(s => s.Require<SpriteRenderer>().Sprite?.Name == "fx/star_gold");
}
