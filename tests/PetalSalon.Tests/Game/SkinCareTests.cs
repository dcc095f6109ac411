using System.Numerics;
using PetalSalon.Game.Tools;
using PetalSalon.Platform;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Toolkit;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>The skin-care stage played headless on its real scene.</summary>
[Collection("game state")]
public class SkinCareTests
{
    private static Engine Stage()
    {
        var engine = Content.Game(5);
        engine.Step();
        return engine;
    }

    private static int Drags(Engine engine, string tool) => engine.Objects.Require(tool).AllComponents.Count(c => c is Drag && !c.IsDestroyed);

    private static SceneObject Tip(Engine engine, string tool) => engine.Objects.Require(tool).Children.Single(c => c.Name == "tip");

    [Fact]
    public void The_fourth_pimple_ends_the_task_once_and_a_fifth_starts_nothing()
    {
        var engine = Stage();
        var fifth = engine.Clone(engine.Objects.Require("pimple1"));
        fifth.Name = "pimple5";
        fifth.Transform.Position = new Vector3(-6, -3, 0); // out of the tip's way until the end
        engine.Objects.Require("tool1").Add<Drag>();
        Content.Play(engine, """
            {"do":"wait","frames":1}
            {"do":"press","at":"tool1"}
            {"do":"move","to":"pimple1","with":"tip","frames":15}
            {"do":"move","to":"pimple2","with":"tip","frames":15}
            {"do":"move","to":"pimple3","with":"tip","frames":15}
            {"do":"expect","missing":"pimple3"}
            {"do":"move","to":"pimple4","with":"tip","frames":15}
            {"do":"release"}
            {"do":"wait","seconds":0.5}
            """);
        Assert.Equal(1, Drags(engine, "tool3"));
        Assert.Equal(4, Tip(engine, "tool1").Require<collision>().counter);
        engine.Objects.Require("destroy_s").Require<SoundSource>().Stop();

        fifth.Transform.Position = Tip(engine, "tool1").Transform.Position;
        engine.Step();
        engine.Step();
        Assert.True(fifth.IsDestroyed);
        Assert.True(engine.Objects.Require("destroy_s").Require<SoundSource>().IsPlaying);
        Assert.Equal(5, Tip(engine, "tool1").Require<collision>().counter);
        engine.Step();
        Assert.Equal(1, Drags(engine, "tool3")); // no second hand-over
    }

    [Fact]
    public void Lashes_wait_for_the_pimples_and_answer_only_a_lashtool_tip()
    {
        var engine = Stage();
        var lashes = engine.Objects.FindAllWithTag("lashes");
        Assert.Equal(8, lashes.Count);
        Assert.All(lashes, l => Assert.False(l.Require<BoxCollider2D>().Enabled));
        Assert.Equal(0, Drags(engine, "tool3"));

        foreach (var lash in lashes) lash.Require<BoxCollider2D>().Enabled = true;
        engine.Objects.Require("tool3").Add<Drag>();
        var tip = Tip(engine, "tool3");
        tip.Tag = "tweezers";
        Content.Play(engine, """
            {"do":"wait","frames":1}
            {"do":"press","at":"tool3"}
            {"do":"move","to":"lash5","with":"tip","frames":20}
            {"do":"wait","frames":3}
            {"do":"release"}
            {"do":"expect","active":"lash5"}
            """);
        Assert.Equal(0, tip.Require<collision>().counter2);

        tip.Tag = "lashtool";
        Content.Play(engine, """
            {"do":"press","at":"tool3"}
            {"do":"move","to":"lash5","with":"tip","frames":20}
            {"do":"expect","missing":"lash5","playing":"destroy_s1"}
            """);
        Assert.True(engine.Objects.Require("lashes_p").Require<ParticleSystem>().IsPlaying);
        Assert.True(tip.Require<collision>().counter2 >= 1);
    }

    [Fact]
    public void The_remover_opens_only_after_five_seconds_of_pumping()
    {
        var engine = Stage();
        Content.Play(engine, """
            {"do":"press","at":"tool2"}
            {"do":"move","to":"rct1","frames":20}
            {"do":"release"}
            """);
        var pump = engine.Objects.Require("tool2");
        Assert.Equal(0, Drags(engine, "tool2"));
        for (var frame = 0; frame < 60 * 5 + 20; frame++) engine.Step(); // 0.4 s in, then five one-second legs
        Assert.Equal(0, Drags(engine, "tool1"));
        Assert.InRange(pump.Transform.LocalPosition.X, 1.2f, 1.34f);
        Assert.False(engine.Objects.Require("spray").Require<SoundSource>().IsPlaying);
        for (var frame = 0; frame < 30; frame++) engine.Step();
        Assert.Equal(1, Drags(engine, "tool1"));
        Assert.True(pump.Transform.Position.X < -9);
    }

    [Fact]
    public void The_tweezers_pinch_while_held_and_rest_when_let_go()
    {
        var engine = Stage();
        engine.Objects.Require("tool3").Add<Drag>();
        var tweezers = engine.Objects.Require("tool3");
        var animation = tweezers.Require<AnimationComponent>();
        var sprite = tweezers.Require<SpriteRenderer>();
        Content.Play(engine, """
            {"do":"press","at":"tool3"}
            {"do":"move","to":"world:5,2","frames":30}
            """);
        Assert.True(animation.Enabled);
        Assert.Equal(new Vector3(1, 1, 0), engine.Objects.Require("ind1").Transform.LocalScale);
        var seen = new HashSet<string>();
        for (var frame = 0; frame < 20; frame++) { engine.Step(); seen.Add(sprite.Sprite!.Name); }
        Assert.Equal(["tools/tweezers", "tools/tweezers_pinch"], seen.Order());
        Content.Play(engine, """{"do":"release"}""");
        Assert.False(animation.Enabled);
        Assert.Equal("tools/tweezers", sprite.Sprite!.Name);
        Assert.Equal(Vector3.Zero, engine.Objects.Require("ind1").Transform.LocalScale);
    }
}
