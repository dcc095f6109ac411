using PetalSalon.Platform.Ads;
using PetalSalon.Platform.Scripting;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>The banner on the real game: one view however often it is asked for, and the game's buttons come first.</summary>
[Collection("game state")]
public class BannerTests
{
    [Fact]
    public void One_banner_view_over_many_scene_loads()
    {
        var engine = Content.Game(0);
        var runner = Content.RunScript("""
            {"do":"until","scene":1,"timeout":5.2}
            {"do":"wait","seconds":1.1}
            {"do":"expect","banner":true,"banners":1}
            {"do":"tap","at":"button:puzzle"}
            {"do":"wait","seconds":0.3}
            {"do":"tap","at":"button:puzzle"}
            {"do":"wait","seconds":0.3}
            {"do":"tap","at":"button:puzzle"}
            {"do":"wait","seconds":1.1}
            {"do":"expect","scene":1,"banner":true,"banners":1}
            {"do":"tap","at":"button:btn"}
            {"do":"until","scene":2,"timeout":1.6}
            {"do":"wait","seconds":0.6}
            {"do":"tap","at":"advert:close"}
            {"do":"tap","at":"button:p1"}
            {"do":"wait","seconds":2.1}
            {"do":"tap","at":"button:take_away"}
            {"do":"until","scene":4,"timeout":0.5}
            {"do":"wait","seconds":1.1}
            {"do":"expect","banner":true,"banners":1}
            {"do":"tap","at":"button:back","hold":1.1}
            {"do":"until","scene":1,"timeout":5.5}
            {"do":"wait","seconds":1.1}
            {"do":"expect","banner":true,"banners":1}
            """, engine);
        Assert.True(runner.Status == ScriptStatus.Passed, runner.Report);
    }

    [Fact]
    public void A_game_button_under_the_banner_gets_the_tap()
    {
        var engine = Content.Game(1);
        Content.RunScript("""{"do":"wait","seconds":1.1}""", engine);
        var sdk = AdvertSdk.Of(engine);
        var box = sdk.BannerBox!.Value;
        // Put the menu's Play under the banner's middle: the press must still start the game.
        engine.Objects.Require("play_dock").Transform.Position = new System.Numerics.Vector3(box.Center.X, box.Center.Y - 0.3f, 0);
        var runner = Content.RunScript("""
            {"do":"tap","at":"advert:banner"}
            {"do":"expect","gate":false}
            {"do":"until","scene":2,"timeout":1.7}
            """, engine);
        Assert.True(runner.Status == ScriptStatus.Passed, runner.Report);
    }
}
