using PetalSalon.Platform;
using PetalSalon.Platform.Ads;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Scripting;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>The banner on the real game: one view however often it is asked for, the game's buttons come first, and nothing a child touches is hidden under it.</summary>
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

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Nothing_a_child_presses_sits_where_the_banner_stands(int scene)
    {
        var (engine, box) = WithBanner(scene);
        var under = engine.Physics.Colliders.Where(c => c.IsLive && c.Bounds.Overlaps(box)).Select(c => c.Object.Name);
        Assert.Empty(under);
    }

    // where the pump is held, and whether the banner has slid out of the picture
    [Theory]
    [InlineData("world:0,4.3", true)]
    [InlineData("world:-1.6,3.2", true)]
    [InlineData("world:3,-2", false)]
    public void The_banner_slides_out_of_the_way_of_a_held_tool_and_comes_back_when_it_is_let_go(string heldAt, bool aside)
    {
        var (engine, inPlace) = WithBanner(5);
        var sdk = AdvertSdk.Of(engine);
        Content.RunScript($$"""
            {"do":"press","at":"tool2"}
            {"do":"move","to":"{{heldAt}}","frames":20}
            {"do":"wait","seconds":0.3}
            """, engine);
        Assert.Equal(aside ? null : inPlace, sdk.BannerBox);
        // back near the face it stays aside: it does not bob while the child works under it
        Content.RunScript("""{"do":"move","to":"world:-1.6,1","frames":10}""", engine);
        Assert.Equal(aside ? null : inPlace, sdk.BannerBox);
        Content.RunScript("""
            {"do":"release"}
            {"do":"wait","seconds":0.3}
            """, engine);
        Assert.Equal(inPlace, sdk.BannerBox);
    }

    private static (Engine, Bounds2D) WithBanner(int scene)
    {
        GameStateReset.All();
        var engine = Content.Game(scene);
        AdvertSdk.Of(engine).CreateBanner("banner", AdSize.Banner, AdPosition.Top).LoadAd(new AdRequest.Builder().Build());
        Content.RunScript("""{"do":"wait","seconds":1.5}""", engine);
        return (engine, AdvertSdk.Of(engine).BannerBox!.Value);
    }
}
