using PetalSalon.Game.Shell;
using PetalSalon.Platform;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>The customer picked is the one every stage shows: her skin tone and her own hair.</summary>
[Collection("game state")]
public class CustomerTests
{
    // customer, scene, the hair object that shows and its front picture
    [Theory]
    [InlineData(0, 4, "hair", "customer/hair_front")]
    [InlineData(3, 4, "hair", "customer/hair/h4_front")]
    [InlineData(6, 5, "hair", "customer/hair/h6_front")]
    [InlineData(1, 6, "hair", "customer/hair/h5_front")]
    [InlineData(0, 7, "h6", "customer/hair/h6_front")]
    [InlineData(3, 7, "h4", "customer/hair/h4_front")]
    [InlineData(5, 8, "h2", "customer/hair/h2_front")]
    public void Every_stage_shows_the_customer_picked(int customer, int scene, string hair, string front)
    {
        var engine = Stage(customer, scene);
        var look = Customers.Of(customer);
        foreach (var skin in Named(engine, "face_skin").Concat(Named(engine, "body_skin")))
            Assert.Equal(look.Skin, skin.Require<SpriteRenderer>().Colour);
        var hairs = new[] { "hair", "h1", "h2", "h3", "h4", "h5", "h6" };
        Assert.Equal([hair], hairs.Where(h => engine.Objects.Find(h) is not null).ToArray());
        var shown = engine.Objects.Require(hair);
        var frontLayer = shown.Name == "hair" ? shown : shown.Children.Single(c => c.Name == "hair_front");
        Assert.Equal(front, frontLayer.Require<SpriteRenderer>().Sprite!.Name);
    }

    [Fact]
    public void A_hairstyle_chosen_in_the_hair_stage_is_worn_in_dress_up_instead_of_her_own()
    {
        var engine = Stage(3, 8, state => Looks.ChooseHair(state, 2));
        Assert.NotNull(engine.Objects.Find("h2"));
        Assert.Null(engine.Objects.Find("h4"));
    }

    [Fact]
    public void The_cards_are_drawn_in_the_tones_and_hair_of_their_customers_light_to_deep()
    {
        var lightness = new List<float>();
        for (var k = 1; k <= Customers.Count; k++)
        {
            var look = Customers.Of(k);
            var card = File.ReadAllText(Path.Combine(Content.ContentRoot, "art", "customer", $"select_{k}.svg"));
            var hair = File.ReadAllLines(Path.Combine(Content.ContentRoot, "art", "customer", "hair", $"h{look.Hairstyle}_front.svg"))[1];
            Assert.Contains($"fill=\"{Hex(look.Skin)}\"", card);
            Assert.Contains(hair, card);
            lightness.Add(look.Skin.R + look.Skin.G + look.Skin.B);
        }
        Assert.Equal(lightness.OrderByDescending(l => l), lightness);
    }

    private static string Hex(Platform.Core.Colour c) =>
        $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";

    private static Engine Stage(int customer, int scene, Action<GameManager>? choices = null)
    {
        GameStateReset.All();
        GameManager.Instance.customer = customer;
        choices?.Invoke(GameManager.Instance);
        var engine = Content.Game(scene);
        engine.Step();
        engine.Step();
        return engine;
    }

    private static List<SceneObject> Named(Engine engine, string name)
    {
        var found = new List<SceneObject>();
        engine.Objects.Visit(o => { if (o.Name == name) found.Add(o); });
        return found;
    }
}
