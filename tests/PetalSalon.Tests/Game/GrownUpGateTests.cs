using PetalSalon.Game;
using PetalSalon.Game.Shell;
using PetalSalon.Platform.Scripting;
using PetalSalon.Platform.Services;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>Nothing leaves the game before a grown-up has answered the gate's question.</summary>
[Collection("game state")]
public class GrownUpGateTests
{
    [Theory]
    [InlineData("right", true)]
    [InlineData("wrong", false)]
    [InlineData("close", false)]
    public void Only_the_right_answer_hands_the_link_over(string answer, bool opens)
    {
        var engine = Content.Game(1);
        engine.Step();
        Content.Play(engine, $$"""
            {"do":"tap","at":"button:privacypolicy"}
            {"do":"expect","gate":true,"opened":false}
            {"do":"tap","at":"button:like"}
            {"do":"expect","gate":true,"opened":false,"scene":1}
            {"do":"tap","at":"gate:{{answer}}"}
            {"do":"expect","gate":false,"opened":{{(opens ? "\"" + Content.PrivacyPage + "\"" : "false")}}}
            """);
        var urls = Assert.IsType<RecordingUrlOpener>(engine.Services.Urls).Opened;
        Assert.Equal(opens ? [Content.PrivacyPage] : [], urls);
    }

    [Fact]
    public void Presses_beside_the_numbers_stay_with_the_gate()
    {
        var engine = Content.Game(1);
        engine.Step();
        // Play lies under the card: while the gate shows it must not start the game.
        Content.Play(engine, """
            {"do":"tap","at":"button:like"}
            {"do":"tap","at":"world:0,-3.2"}
            {"do":"tap","at":"world:-6,3"}
            {"do":"wait","seconds":2}
            {"do":"expect","gate":true,"scene":1,"opened":false}
            """);
    }

    [Fact]
    public void An_advert_picture_goes_through_the_gate_first()
    {
        var engine = Content.Game(1);
        Content.Play(engine, """
            {"do":"wait","seconds":1.1}
            {"do":"tap","at":"button:btn"}
            {"do":"expect","advert":true}
            {"do":"tap","at":"advert:picture"}
            {"do":"expect","gate":true,"advert":true,"opened":false}
            {"do":"tap","at":"gate:right"}
            {"do":"expect","gate":false,"opened":"appstream://com.petalstudio.MirrorMagic"}
            """);
    }

    [Fact]
    public void A_grown_up_build_without_the_gate_opens_at_once()
    {
        var engine = GameBootstrap.Create(new GameOptions { ContentRoot = Content.ContentRoot, StartScene = 1, GrownUpGate = false });
        engine.Step();
        Content.Play(engine, """
            {"do":"tap","at":"button:like"}
            {"do":"expect","gate":false,"opened":true}
            """);
    }
}
