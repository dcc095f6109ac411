using PetalSalon.Game.Shell;
using PetalSalon.Game.Stages;
using PetalSalon.Platform;
using PetalSalon.Platform.Rendering;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>The hair-and-eye stage on its real scene.</summary>
[Collection("game state")]
public class HairAndEyesTests
{
    private static readonly string[] Looks = ["lip1", "lip2", "lip3", "lip4", "lip5"];

    private static (Engine, hairstyle) Stage()
    {
        var engine = Content.Game(7);
        engine.Step();
        return (engine, engine.Objects.Require("hairstyle").Require<hairstyle>());
    }

    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(4, new[] { "lip4" })]
    public void The_lipstick_from_makeup_is_on_her_lips(int colour, string[] shown)
    {
        Lipstick.Choose(GameManager.Instance, colour);
        var (engine, _) = Stage();
        Assert.Equal(shown, Looks.Where(n => engine.Objects.Find(n) is not null));
    }

    [Fact]
    public void Coming_back_clears_the_hair_and_eye_choices()
    {
        PetalSalon.Game.Shell.Looks.ChooseHair(GameManager.Instance, 3);
        PetalSalon.Game.Shell.Looks.ChooseEyes(GameManager.Instance, 5);
        var (_, controller) = Stage();
        Assert.DoesNotContain(true, PetalSalon.Game.Shell.Looks.Hair(GameManager.Instance));
        Assert.DoesNotContain(true, PetalSalon.Game.Shell.Looks.Eyes(GameManager.Instance));
        Assert.Equal(0, controller.counter);
    }

    [Fact]
    public void A_second_eye_colour_replaces_the_first_and_Next_slides_to_the_same_spot()
    {
        var (engine, controller) = Stage();
        controller.ey1();
        for (var frame = 0; frame < 90; frame++) engine.Step();
        var first = engine.Objects.Require("next").Transform.LocalPosition;
        controller.ey4();
        for (var frame = 0; frame < 90; frame++) engine.Step();
        Assert.Equal("customer/eyes_4", engine.Objects.Require("eyes").Require<SpriteRenderer>().Sprite!.Name);
        Assert.Equal([false, false, false, true, false], PetalSalon.Game.Shell.Looks.Eyes(GameManager.Instance));
        Assert.Equal(2.51f, first.X, 3);
        Assert.Equal(first, engine.Objects.Require("next").Transform.LocalPosition);
    }
}
