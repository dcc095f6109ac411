using PetalSalon.CardForge;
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
    public void The_cards_are_the_customers_drawn_from_the_stage_layers_light_to_deep()
    {
        var art = Path.Combine(Content.ContentRoot, "art", "customer");
        for (var k = 1; k <= Customers.Count; k++)
        {
            // a stale card means a layer or a look changed: dotnet run --project src/CardForge
            var card = File.ReadAllText(Path.Combine(art, CustomerCards.FileName(k)));
            Assert.True(card == CustomerCards.Picture(art, k), $"card {k} is not what the layers make now");
        }
        var lightness = Enumerable.Range(1, Customers.Count).Select(k => Customers.Of(k).Skin).Select(c => c.R + c.G + c.B).ToList();
        Assert.Equal(lightness.OrderByDescending(l => l), lightness);
    }

    [Fact]
    public void A_card_wears_her_tone_on_the_skin_layers_only()
    {
        var art = Path.Combine(Content.ContentRoot, "art", "customer");
        var card = CustomerCards.Picture(art, 6);
        var face = File.ReadAllLines(Path.Combine(art, "face_skin.svg"))[^2];
        var features = File.ReadAllLines(Path.Combine(art, "face_features.svg"))[1];
        Assert.DoesNotContain(face, card); // the neutral skin is tinted ...
        Assert.Contains(features, card); // ... and the outlines are not
        Assert.Contains("fill=\"#5C3A21\"", card); // white skin times her deep tone
    }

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
