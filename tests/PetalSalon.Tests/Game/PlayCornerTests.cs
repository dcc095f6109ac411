using PetalSalon.Platform.Rendering;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>The play corner's toys as a child handles them.</summary>
[Collection("game state")]
public class PlayCornerTests
{
    // a toy, where it is held, and what it must be drawn over there
    [Theory]
    [InlineData("duster", "world:7.2,-4.2", "toybox_front,dust")]
    [InlineData("broom", "world:-1.6,-2.2", "basket_front")]
    public void A_held_toy_is_drawn_over_what_it_is_held_over_and_settles_back_when_let_go(string toy, string at, string under)
    {
        GameStateReset.All();
        var engine = Content.Game(3);
        int Order(string name) => engine.Objects.Require(name).Get<SpriteDrawer>()!.SortingOrder;
        Content.RunScript("""{"do":"wait","frames":2}""", engine);
        Content.RunScript($$"""
            {"do":"press","at":"{{toy}}"}
            {"do":"move","to":"{{at}}","frames":20}
            """, engine);
        Assert.All(under.Split(','), o => Assert.True(Order(toy) > Order(o), $"{toy} is drawn under {o}"));
        var held = Order(toy);
        Content.RunScript("""{"do":"release"}""", engine);
        Assert.True(Order(toy) < held);
    }
}
