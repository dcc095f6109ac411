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
    // customer, scene, hair object that must show (and what stands for the salon's own hair there)
    [Theory]
    [InlineData(0, 4, "hair")]
    [InlineData(3, 4, "h4")]
    [InlineData(6, 5, "h6")]
    [InlineData(1, 6, "h5")]
    [InlineData(0, 7, "h6")]
    [InlineData(3, 7, "h4")]
    [InlineData(5, 8, "h2")]
    public void Every_stage_shows_the_customer_picked(int customer, int scene, string hair)
    {
        var engine = Stage(customer, scene);
        var look = Customers.Of(customer);
        foreach (var skin in Named(engine, "face_skin").Concat(Named(engine, "body_skin")))
            Assert.Equal(look.Skin, skin.Require<SpriteRenderer>().Colour);
        var hairs = new[] { "hair", "h1", "h2", "h3", "h4", "h5", "h6" };
        Assert.Equal([hair], hairs.Where(h => engine.Objects.Find(h) is not null).ToArray());
    }

    [Fact]
    public void A_hairstyle_chosen_in_the_hair_stage_is_worn_in_dress_up_instead_of_her_own()
    {
        var engine = Stage(3, 8, state => Looks.ChooseHair(state, 2));
        Assert.NotNull(engine.Objects.Find("h2"));
        Assert.Null(engine.Objects.Find("h4"));
    }

    [Fact]
    public void The_six_cards_show_six_skin_tones_from_light_to_deep()
    {
        var engine = Stage(0, 2);
        var tones = Named(engine, "face_skin").Select(s => s.Require<SpriteRenderer>().Colour).ToList();
        Assert.Equal(Customers.Count, tones.Distinct().Count());
        var lightness = tones.Select(c => c.R + c.G + c.B).ToList();
        Assert.Equal(lightness.OrderByDescending(l => l), lightness);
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
