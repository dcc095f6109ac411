using PetalSalon.Game;
using PetalSalon.Game.Shell;
using PetalSalon.Platform;
using PetalSalon.Platform.Services;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>The grown-ups' corner: reached only past the gate, each switch flips its own choice, and the photos folder opens.</summary>
[Collection("game state")]
public class GrownUpsCornerTests
{
    private static Engine OpenCorner(EngineServices? services = null)
    {
        var engine = GameBootstrap.Create(new GameOptions { ContentRoot = Content.ContentRoot, StartScene = 1, Services = services ?? new EngineServices() });
        engine.Step();
        Content.Play(engine, """
            {"do":"tap","at":"button:grownups"}
            {"do":"expect","gate":true,"corner":false}
            {"do":"tap","at":"gate:right"}
            {"do":"expect","corner":true}
            """);
        return engine;
    }

    [Theory]
    [InlineData("sound", "sound")]
    [InlineData("music", "music")]
    [InlineData("adverts", "adverts")]
    [InlineData("photos", "")]
    public void A_press_flips_only_its_own_choice(string part, string flipped)
    {
        var folders = new RecordingFolderOpener();
        var services = new EngineServices { Folders = folders, Capture = new RecordingScreenCapture { KeptFolder = "/pictures/Petal Salon" } };
        var engine = OpenCorner(services);
        var choices = GrownUpChoices.Of(engine);
        Content.Play(engine, $$"""
            {"do":"tap","at":"corner:{{part}}"}
            {"do":"expect","corner":true}
            """);
        Assert.Equal((flipped != "sound", flipped != "music", flipped != "adverts"), (!engine.Audio.Muted, choices.Music, choices.HouseAdverts));
        Assert.Equal(part == "photos" ? ["/pictures/Petal Salon"] : [], folders.Shown);
    }

    [Fact]
    public void A_wrong_answer_keeps_the_corner_shut_and_the_close_button_shuts_it()
    {
        var engine = GameBootstrap.Create(new GameOptions { ContentRoot = Content.ContentRoot, StartScene = 1 });
        engine.Step();
        Content.Play(engine, """
            {"do":"tap","at":"button:grownups"}
            {"do":"tap","at":"gate:wrong"}
            {"do":"expect","gate":false,"corner":false}
            """);
        var opened = OpenCorner();
        Content.Play(opened, """
            {"do":"tap","at":"corner:close"}
            {"do":"expect","corner":false}
            """);
    }
}
