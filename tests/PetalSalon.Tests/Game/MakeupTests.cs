using System.Numerics;
using PetalSalon.Game.Shell;
using PetalSalon.Game.Tools;
using PetalSalon.Platform;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Toolkit;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>The makeup stage and its face zones, played headless on the real scene.</summary>
[Collection("game state")]
public class MakeupTests
{
    private static Engine Stage(bool eyesDone = false, bool cheeksDone = false)
    {
        collision.lefteye = collision.righteye = eyesDone;
        collision.leftcheek = collision.rightcheek = cheeksDone;
        var engine = Content.Game(6);
        engine.Step();
        return engine;
    }

    /// <summary>Holds the tool so that its tip rests on the zone's centre (or anywhere else).</summary>
    private static void RestTip(Engine engine, string tool, Vector2 at)
    {
        var o = engine.Objects.Require(tool);
        var tip = o.Children.Single(c => c.Name == "tip").Transform.Position;
        o.Transform.Position += new Vector3(at.X - tip.X, at.Y - tip.Y, 0);
    }

    private static Vector2 Centre(Engine engine, string zone) => engine.Objects.Require(zone).Require<SpriteRenderer>().Bounds.Center;

    private static bool HasDrag(Engine engine, string tool) => engine.Objects.Require(tool).AllComponents.Any(c => c is Drag && !c.IsDestroyed);

    private static void ShowCheeks(Engine engine)
    {
        foreach (var cheek in new[] { "left_cheek_layer", "right_cheek_layer" }) engine.Objects.Require(cheek).Transform.LocalScale = new Vector3(1, 1, 0);
    }

    [Fact]
    public void An_eye_needs_101_reveal_steps_and_alone_it_ends_nothing()
    {
        var engine = Stage();
        RestTip(engine, "tool22", Centre(engine, "left_eye"));
        engine.Step(); // the contact begins
        var steps = 0;
        while (!collision.lefteye && steps < 200) { engine.Step(); steps++; }
        Assert.Equal(101, steps);
        Assert.True(engine.Objects.Require("left_eye").Require<ClipEffect>().ClipRight < 0);
        Assert.Equal(Vector3.Zero, engine.Objects.Require("indleft").Transform.LocalScale);
        Assert.Null(engine.Objects.Require("left_eye").Get<BoxCollider2D>());
        Assert.True(HasDrag(engine, "tool22"));
        Assert.False(collision.righteye);
    }

    public static TheoryData<string, string, string> Pairs => new()
    {
        // zone finished on a second visit, its brush, the routine's proof
        { "left_eye", "tool22", "cheeks shown" },
        { "right_eye", "tool22", "cheeks shown" },
        { "left_cheek", "tool11", "lipstick open" },
        { "right_cheek", "tool11", "lipstick open" },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void On_a_second_visit_either_zone_of_a_pair_ends_its_task(string zone, string tool, string proof)
    {
        var engine = Stage(eyesDone: true, cheeksDone: true);
        if (tool == "tool11")
        {
            ShowCheeks(engine);
            engine.Objects.Require("tool11").Add<Drag>();
            engine.Step();
        }
        RestTip(engine, tool, Centre(engine, zone));
        for (var frame = 0; frame < 103; frame++) engine.Step();
        Assert.False(HasDrag(engine, tool));
        for (var frame = 0; frame < 20; frame++) engine.Step();
        if (proof == "cheeks shown") Assert.Equal(1f, engine.Objects.Require("left_cheek_layer").Transform.LocalScale.X);
        else Assert.True(engine.Objects.Require("tool3").Require<ToolkitButton>().Enabled);
    }

    public static TheoryData<string, bool, bool, string, float, string, float> Indicators => new()
    {
        // brush, first zone done, second zone done, first indicator, its x scale, second indicator, its x scale
        { "tool11", false, false, "indleftc", -0.5f, "indrightc", 0.5f },
        { "tool11", true, false, "indleftc", 0f, "indrightc", 0.5f },
        { "tool22", false, false, "indleft", 0.5f, "indright", 0.5f },
        { "tool22", false, true, "indleft", 0.5f, "indright", 0f },
    };

    [Theory]
    [MemberData(nameof(Indicators))]
    public void Picking_a_brush_points_only_at_zones_still_to_do(string tool, bool firstDone, bool secondDone,
        string first, float firstX, string second, float secondX)
    {
        var engine = Stage();
        if (tool == "tool11") { collision.leftcheek = firstDone; collision.rightcheek = secondDone; engine.Objects.Require("tool11").Add<Drag>(); }
        else { collision.lefteye = firstDone; collision.righteye = secondDone; }
        Content.Play(engine, $$"""
            {"do":"wait","frames":1}
            {"do":"press","at":"{{tool}}"}
            {"do":"move","to":"world:5,3","frames":5}
            """);
        Assert.Equal(new Vector3(firstX, firstX == 0 ? 0 : 0.5f, 0), engine.Objects.Require(first).Transform.LocalScale);
        Assert.Equal(new Vector3(secondX, secondX == 0 ? 0 : 0.5f, 0), engine.Objects.Require(second).Transform.LocalScale);
        Content.Play(engine, """{"do":"release"}""");
        Assert.Equal(Vector3.Zero, engine.Objects.Require(first).Transform.LocalScale);
        Assert.Equal(Vector3.Zero, engine.Objects.Require(second).Transform.LocalScale);
    }

    [Fact]
    public void Cheek_sparkles_play_while_the_brush_is_on_the_cheek()
    {
        var engine = Stage();
        ShowCheeks(engine);
        engine.Objects.Require("tool11").Add<Drag>();
        engine.Step();
        var sparkles = engine.Objects.Require("left_sparkle").Require<ParticleSystem>();
        RestTip(engine, "tool11", Centre(engine, "left_cheek"));
        for (var frame = 0; frame < 10; frame++) engine.Step();
        Assert.True(sparkles.IsPlaying);
        RestTip(engine, "tool11", new Vector2(6, 3));
        engine.Step();
        Assert.False(sparkles.IsPlaying);
        Assert.False(collision.leftcheek);
        RestTip(engine, "tool11", Centre(engine, "left_cheek"));
        for (var frame = 0; frame < 3; frame++) engine.Step();
        Assert.True(sparkles.IsPlaying);
    }

    [Fact]
    public void The_blush_brush_and_the_lipstick_wait_their_turn()
    {
        var engine = Stage();
        Assert.False(HasDrag(engine, "tool11"));
        Assert.False(engine.Objects.Require("tool3").Require<ToolkitButton>().Enabled);
        Content.Play(engine, """
            {"do":"tap","at":"tool3"}
            {"do":"expect","inactive":"upper_bar"}
            """);
    }

    [Fact]
    public void Entry_clears_the_lipstick_and_each_choice_shows_one_look()
    {
        Lipstick.Choose(GameManager.Instance, 2);
        var engine = Stage();
        Assert.All(Enumerable.Range(1, 5), k => Assert.False(Lipstick.IsChosen(GameManager.Instance, k)));
        var controller = engine.Objects.Require("makeup").Require<PetalSalon.Game.Stages.makeup>();
        controller.lipstick();
        controller.lips4();
        controller.lips1();
        engine.Step();
        Assert.True(GameManager.Instance.b_AllCrackDone);
        Assert.False(GameManager.Instance.b_CrackFirstDone);
        Assert.Equal(["lip1"], new[] { "lip1", "lip2", "lip3", "lip4", "lip5" }.Where(n => engine.Objects.Find(n) is not null));
    }
}
