using System.Numerics;
using PetalSalon.Game.Shell;
using PetalSalon.Platform;
using PetalSalon.Platform.Services;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>The photo of the look and the share chooser in the dress-up stage, with the outside world faked.</summary>
[Collection("game state")]
public class PhotoAndShareTests
{
    private static Engine Stage(RecordingScreenCapture? capture = null, string platform = "linux")
    {
        var services = new EngineServices { Capture = capture ?? new RecordingScreenCapture { DataFolder = "/data", KeptFolder = "/pictures/Petal Salon" } };
        var engine = PetalSalon.Game.GameBootstrap.Create(new PetalSalon.Game.GameOptions { ContentRoot = Content.ContentRoot, StartScene = 8, Services = services, Platform = platform });
        engine.Step();
        return engine;
    }

    [Fact]
    public void A_photo_hides_the_buttons_flies_in_and_a_tap_on_it_brings_them_back()
    {
        var engine = Stage();
        Content.Play(engine, """
            {"do":"tap","at":"button:CaptureButtonUp"}
            {"do":"expect","inactive":"camera"}
            {"do":"wait","frames":2}
            {"do":"expect","active":"photo","playing":"shutter_s"}
            {"do":"wait","seconds":1}
            {"do":"tap","at":"photo"}
            {"do":"wait","frames":2}
            {"do":"expect","active":"camera","inactive":"photo","log":"btn visible"}
            {"do":"tap","at":"button:CaptureButtonUp"}
            """);
        var capture = (RecordingScreenCapture)engine.Services.Capture;
        Assert.Equal(["screenshot.png", "screenshot.png"], capture.Requests);
        var lines = engine.Log.Lines.ToList();
        var hello = lines.IndexOf("hello");
        Assert.Equal(["hello", "Inside the capture screen", "Application Data-->/data"], lines.Skip(hello).Take(3));
    }

    [Fact]
    public void Untouched_after_the_photo_the_buttons_come_back_by_themselves_and_the_hand_shows_the_photo_meanwhile()
    {
        var engine = Stage();
        Content.Play(engine, """
            {"do":"tap","at":"button:CaptureButtonUp"}
            {"do":"wait","seconds":1.5}
            {"do":"expect","inactive":"camera","active":"photo","hint":true}
            {"do":"until","active":"camera","timeout":10.5}
            {"do":"wait","frames":2}
            {"do":"expect","inactive":"photo"}
            """);
    }

    [Fact]
    public void A_photo_that_could_not_be_saved_gives_the_buttons_back_without_a_picture()
    {
        var engine = Stage(new RecordingScreenCapture { Fails = true });
        Content.Play(engine, """
            {"do":"tap","at":"button:CaptureButtonUp"}
            {"do":"wait","frames":3}
            {"do":"expect","active":"camera","inactive":"photo","log":"btn visible"}
            """);
    }

    public static TheoryData<string, string> Choices => new()
    {
        { "copy", "clipboard" }, { "mail", "mail" }, { "photo", "folder" }, { "close", "nothing" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_share_chooser_lets_nothing_out_before_a_choice(string choice, string outcome)
    {
        var engine = Stage();
        var services = engine.Services;
        var clipboard = (RecordingClipboard)services.Clipboard;
        var urls = (RecordingUrlOpener)services.Urls;
        var folders = (RecordingFolderOpener)services.Folders;
        Content.Play(engine, """
            {"do":"tap","at":"button:OnAndroidTextSharingClick"}
            {"do":"expect","gate":true,"share":false}
            {"do":"tap","at":"gate:right"}
            {"do":"wait","frames":2}
            {"do":"expect","share":true}
            {"do":"tap","at":"button:dress"}
            """);
        Assert.Equal("Share Via", ShareSheet.Of(engine).Title);
        Assert.Equal(0, engine.Objects.Require("dressing").Require<PetalSalon.Game.Stages.dressing>().counterdress); // the chooser took the tap
        Assert.Empty(clipboard.Texts);
        Assert.Empty(urls.Opened);
        Assert.Empty(folders.Shown);

        Content.Play(engine, $$"""
            {"do":"tap","at":"share:{{choice}}"}
            {"do":"expect","share":false}
            """);
        const string body = "Come and play Petal Salon with me! https://petalsalon.example.com/";
        Assert.Equal(outcome == "clipboard" ? [body] : [], clipboard.Texts);
        Assert.Equal(outcome == "mail" ? [ShareSheet.MailLink("Share", body)] : [], urls.Opened);
        Assert.Equal(outcome == "folder" ? ["/pictures/Petal Salon"] : [], folders.Shown);
        Assert.Equal(outcome == "clipboard", ShareSheet.Of(engine).ShowsCopied); // a copy says so with a picture
        for (var frame = 0; frame < 90; frame++) engine.Step();
        Assert.False(ShareSheet.Of(engine).ShowsCopied);
    }

    [Theory]
    [InlineData("linux", "appstream://com.petalstudio.PetalSalon")]
    [InlineData("windows", "https://petalsalon.example.com/get/com.petalstudio.PetalSalon")]
    public void Rating_opens_the_game_s_page_in_the_software_centre_on_linux(string platform, string link)
    {
        var engine = Stage(platform: platform);
        Content.Play(engine, $$"""
            {"do":"tap","at":"button:RateUs"}
            {"do":"expect","gate":true,"opened":false}
            {"do":"tap","at":"gate:right"}
            {"do":"expect","opened":"{{link}}"}
            """);
        Assert.Equal([link], ((RecordingUrlOpener)engine.Services.Urls).Opened);
    }

    [Fact]
    public void The_mail_link_carries_the_subject_and_the_text_escaped()
    {
        Assert.Equal("mailto:?subject=Share&body=Play%20%26%20smile%3F%20https%3A%2F%2Fx.org%2F%3Fa%3Db",
            ShareSheet.MailLink("Share", "Play & smile? https://x.org/?a=b"));
    }
}
