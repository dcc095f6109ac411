using PetalSalon.Game.Shell;
using PetalSalon.Game.Tools;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scripting;
using PetalSalon.Platform.Toolkit;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>The face-cleaning stage played headless on its real scene.</summary>
[Collection("game state")]
public class FaceCleaningTests
{
    [Fact]
    public void Soap_progress_lives_in_the_alphas_across_holds()
    {
        var engine = Content.Game(4);
        Content.Play(engine, """
            {"do":"wait","frames":2}
            {"do":"press","at":"soap"}
            {"do":"move","to":"rct1","frames":1}
            {"do":"rub","over":"rct1","frames":199}
            {"do":"release"}
            {"do":"expect","alpha":{"s1":[0.499,0.501],"d1":[0.499,0.501]}}
            {"do":"wait","frames":5}
            {"do":"press","at":"soap"}
            {"do":"move","to":"rct1","frames":1}
            {"do":"rub","over":"rct1","frames":196}
            {"do":"expect","alpha":{"s1":[0.9924,0.9926]}}
            {"do":"rub","over":"rct1","frames":1}
            {"do":"expect","alpha":{"s1":1,"s5":1,"d1":0,"d3":0},"silent":"soap_s"}
            {"do":"release"}
            """);
    }

    [Fact]
    public void Soap_sound_starts_once_per_hold_and_plays_on_outside_the_face()
    {
        var engine = Content.Game(4);
        Content.Play(engine, """
            {"do":"wait","frames":2}
            {"do":"press","at":"soap"}
            {"do":"expect","silent":"soap_s"}
            {"do":"move","to":"rct1","frames":1}
            {"do":"expect","playing":"soap_s"}
            {"do":"move","to":"world:6,3","frames":5}
            {"do":"expect","playing":"soap_s"}
            {"do":"release"}
            {"do":"expect","silent":"soap_s"}
            {"do":"press","at":"soap"}
            {"do":"move","to":"world:6,2.5","frames":3}
            {"do":"expect","silent":"soap_s"}
            {"do":"move","to":"rct1","frames":1}
            {"do":"expect","playing":"soap_s"}
            """);
        Assert.Equal(1, engine.Objects.Require("soap").Require<Drag>().onetime);
    }

    [Fact]
    public void Colour_buttons_accept_one_press_only()
    {
        var engine = Content.Game(4);
        engine.Step();
        var controller = engine.Objects.Require("cleaning").Require<PetalSalon.Game.Stages.cleaning>();
        controller.next_btn(); // the colour choice, without washing the face first
        Content.Play(engine, """
            {"do":"wait","seconds":1.4}
            {"do":"tap","at":"button:green_btn"}
            {"do":"expect","playing":"come_s"}
            {"do":"tap","at":"button:white_btn"}
            {"do":"tap","at":"button:blue_btn"}
            """);
        Assert.Equal("customer/mask_green", engine.Objects.Require("mask").Require<SpriteRenderer>().Sprite!.Name);
        Assert.True(controller.greenc);
        Assert.False(controller.whitec || controller.bluec);
        Assert.All(new[] { "white", "blue", "green" }, n => Assert.False(engine.Objects.Require(n).Require<ToolkitButton>().Enabled));
        Assert.NotNull(engine.Objects.Require("brush").Get<Drag>());
    }

    [Fact]
    public void Missing_petal_burst_stops_the_soap_completion_there()
    {
        var engine = Content.Game(4);
        engine.Destroy(engine.Objects.Require("taskparticles_my"));
        Content.Play(engine, """
            {"do":"wait","frames":2}
            {"do":"press","at":"soap"}
            {"do":"move","to":"rct1","frames":1}
            {"do":"rub","over":"rct1","frames":397}
            {"do":"release"}
            {"do":"wait","seconds":1}
            {"do":"expect","alpha":{"s1":[0.9924,0.9926],"d1":[0.0074,0.0076]}}
            {"do":"log":"missing object \"taskparticles_my\" (Drag on \"soap\", drag)"}
            """.Replace("{\"do\":\"log\":", "{\"do\":\"expect\",\"log\":"));
        // the steps before the burst stay done; the routine that hands over the shower never starts
        Assert.Null(engine.Objects.Require("soap").Get<Drag>());
        Assert.Null(engine.Objects.Require("shower").Get<Drag>());
        Assert.True(engine.Objects.Require("soap_s").Require<Platform.Sound.SoundSource>().IsPlaying);
    }

    [Fact]
    public void Entering_the_stage_again_clears_the_second_shower_flag()
    {
        GameManager.Instance.chks = true;
        var engine = Content.Game(4);
        engine.Step();
        Assert.False(GameManager.Instance.chks);
    }

    [Fact]
    public void Clock_ticks_for_eighteen_seconds_then_hands_the_shower_back()
    {
        var engine = Content.Game(4);
        engine.Step();
        var controller = engine.Objects.Require("cleaning").Require<PetalSalon.Game.Stages.cleaning>();
        controller.StartRoutine("brush_action");
        var ticks = 0;
        var wasPlaying = false;
        for (var frame = 1; frame <= 60 * 20; frame++)
        {
            engine.Step();
            var playing = engine.Objects.Require("tick_s").Require<Platform.Sound.SoundSource>().IsPlaying;
            if (playing && !wasPlaying) ticks++;
            wasPlaying = playing;
            if (frame == 60 * 19 + 5) Assert.Null(engine.Objects.Require("shower").Get<Drag>());
        }
        Assert.Equal(36, ticks);  // one tick each half second from 0.7 s to 18.7 s
        Assert.False(controller.clocktick);
        Assert.NotNull(engine.Objects.Require("shower").Get<Drag>());
        Assert.Equal(0f, engine.Objects.Require("clock").Transform.LocalScale.X);
    }
}
