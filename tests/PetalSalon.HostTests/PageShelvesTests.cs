using PetalSalon.Host.Drawing;

namespace PetalSalon.HostTests;

public class PageShelvesTests
{
    // On a 1024 page each of these takes a 256x256 place with its border: sixteen fill it.
    private static readonly PixelRect Button = new(0, 0, 256 - 2 * AtlasPage.Border, 256 - 2 * AtlasPage.Border);

    /// <summary>Pictures placed on a page, how many of them are freed again, and whether the page is then worth emptying.</summary>
    public static TheoryData<string, int, int, bool> Cases => new()
    {
        { "a full page, all of it live", 16, 0, false },
        { "one picture every scene keeps, left alone on a full page", 16, 15, true },
        { "a quarter still live is worth moving off", 16, 12, true },
        { "more than a quarter stays where it is", 16, 11, false },
        { "a page just started holds little, but it is the one being filled", 1, 0, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_page_is_worth_emptying_once_its_live_pictures_take_a_quarter_of_it_or_less(string what, int placed, int freed, bool sparse)
    {
        var shelves = new PageShelves(1024);
        for (var i = 0; i < placed; i++) Assert.NotNull(shelves.Place(Button));
        for (var i = 0; i < freed; i++) Assert.False(shelves.Free(Button), $"{what}: empty too soon");
        Assert.True(sparse == shelves.Sparse, what);
        Assert.Equal(placed - freed, shelves.Live);
    }

    [Fact]
    public void A_page_is_given_back_with_its_last_picture_and_its_freed_places_are_not_reused()
    {
        var shelves = new PageShelves(1024);
        var places = Enumerable.Range(0, 16).Select(_ => shelves.Place(Button)).ToList();
        Assert.Equal(16, places.Distinct().Count());
        Assert.Null(shelves.Place(Button));
        for (var i = 0; i < 15; i++) shelves.Free(Button);
        Assert.Null(shelves.Place(Button));
        Assert.True(shelves.Free(Button));
        Assert.Equal(0, shelves.LiveArea);
    }
}
