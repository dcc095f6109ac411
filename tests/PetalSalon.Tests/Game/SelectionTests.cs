using PetalSalon.Platform.Toolkit;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

[Collection("game state")]
public class SelectionTests
{
    [Theory]
    [InlineData("p1", "01")]
    [InlineData("p4", "04")]
    [InlineData("p6", "06")]
    public void One_tap_freezes_all_six_customers_and_bounces_only_the_tapped_one(string handler, string tapped)
    {
        var engine = Content.Game(2);
        engine.Step();
        Content.RunScript($$"""{"do":"tap","at":"button:{{handler}}"}""", engine);
        foreach (var name in new[] { "01", "02", "03", "04", "05", "06" })
        {
            var customer = engine.Objects.Require(name);
            Assert.False(customer.Require<ToolkitButton>().Enabled);
            Assert.Equal(name == tapped ? 1 : 0, engine.Tweens.CountOn(customer));
        }
        var panel = engine.Objects.Require("bg2");
        Content.RunScript("""{"do":"tap","at":"button:p2"}""", engine);
        Assert.Equal(1, engine.Tweens.CountOn(panel)); // the second tap grew nothing more
        Assert.Equal(0, engine.Tweens.CountOn(engine.Objects.Require("02")));
    }
}
