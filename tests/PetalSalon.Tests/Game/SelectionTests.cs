using PetalSalon.Platform.Toolkit;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

[Collection("game state")]
public class SelectionTests
{
    [Fact]
    public void One_tap_freezes_all_six_customers()
    {
        var engine = Content.Game(2);
        engine.Step();
        Content.RunScript("""{"do":"tap","at":"button:p4"}""", engine);
        foreach (var name in new[] { "01", "02", "03", "04", "05", "06" })
        {
            var customer = engine.Objects.Require(name);
            Assert.False(customer.Require<ToolkitButton>().Enabled);
            Assert.Equal(0, engine.Tweens.CountOn(customer));
        }
        var panel = engine.Objects.Require("bg2");
        Content.RunScript("""{"do":"tap","at":"button:p2"}""", engine);
        Assert.Equal(1, engine.Tweens.CountOn(panel)); // the second tap grew nothing more
    }
}
