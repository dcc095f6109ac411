/*
 * Drives the adverts through an engine stepped by hand, so load times, covering and link taps are
 * checked in frames rather than by waiting. xUnit builds the class anew for each test, so each
 * starts with a fresh engine, a fresh journal and one game button at the centre. A press line in
 * the journal shows that the game got a tap; its absence shows that the advert kept it. Pictures
 * have to be defined before the load runs its course, since an advert without its picture does not
 * become ready.
 */
using System.Numerics;
using PetalSalon.Platform;
using PetalSalon.Platform.Ads;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Rendering;

namespace PetalSalon.Tests.EngineTests;

/// <summary>House adverts: a fixed load time, a cover that owns the pointer, a close button that waits.</summary>
public class AdvertTests
{
    private readonly Engine _engine = new();
    private readonly Journal _j = new();
    private readonly AdvertSdk _ads;

    /// <summary>
    /// Loaded defines a picture for the first card alone, and the tests count on a new engine's
    /// first load taking Interstitials[0].
    /// </summary>
    private static readonly HouseAdvertList Fixture = new(
        [new HouseAdvert("ads/card_1", "Card One", "https://x.org/one"), new HouseAdvert("ads/card_2", "Card Two", "https://x.org/two")],
        new HouseAdvert("ads/banner", "Strip", "https://x.org/strip"));

    public AdvertTests()
    {
        _ads = AdvertSdk.Of(_engine);
        _ads.Adverts = Fixture;
        _engine.Touchable("button", Vector2.Zero).AddProbe(_j, "button");
    }

    /// <summary>
    /// Returns an interstitial that is ready but not shown. The 60 steps are the whole load time,
    /// so a test that calls this has already used one second of game time.
    /// </summary>
    private InterstitialAd Loaded()
    {
        _engine.Sprites.Define("ads/card_1", 16, 10);
        _engine.Sprites.Define("ads/btn_close", 1, 1);
        var ad = _ads.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest.Builder().Build());
        _engine.Steps(60);
        return ad;
    }

    /// <summary>
    /// No frame runs between down and up; the single step afterwards lets the engine act on both.
    /// That step counts towards any delay a test is measuring.
    /// </summary>
    private void Tap(Vector2 at)
    {
        _engine.Pointer(PointerEventKind.Down, at);
        _engine.Pointer(PointerEventKind.Up, at);
        _engine.Step();
    }

    [Fact]
    public void Load_completes_after_one_second_of_game_time()
    {
        _engine.Sprites.Define("ads/card_1", 16, 10);
        // Puts the engine's clock ahead of the load. When the first assert runs, 60 steps have
        // passed in all but only 59 since LoadAd, so the second must be counted from the load.
        _engine.Step();
        var ad = _ads.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest.Builder().Build());
        _engine.Steps(59);
        Assert.False(ad.IsLoaded());
        _engine.Step();
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void Shown_advert_covers_the_game_and_takes_the_pointer()
    {
        var ad = Loaded();
        ad.Show();
        Assert.True(_ads.IsCovering);
        Assert.False(ad.IsLoaded()); // shown once only
        Tap(Vector2.Zero);
        // The tap landed right on the game button, so an empty journal proves that the cover held
        // it back.
        Assert.DoesNotContain("button.press", _j.Lines);
        var list = new DrawList();
        _engine.BuildDrawList(list);
        // The list runs back to front, so the first overlay item is the one furthest back: the
        // card, with the texts drawn over it.
        var overlay = list.AsSpan().ToArray().Where(i => i.Layer == AdvertSdk.OverlayLayer).ToList();
        Assert.Equal("ads/card_1", overlay[0].Sprite!.Name);
        Assert.Contains(overlay, i => i.Text == "Ad");
        Assert.Contains(overlay, i => i.Text == Fixture.Interstitials[0].Product);
    }

    [Fact]
    public void The_striped_frame_runs_round_the_edges_of_the_picture()
    {
        // The top and bottom strips span the full width and own the corners, so the side strips
        // are shorter by two edges, 0.8 in all. Full-height sides would overlap them.
        var (w, h, edge) = (2 * Camera.HalfWidth, 2 * Camera.HalfHeight, 0.4f);
        _engine.Sprites.Define("ads/frame_top", w, edge);
        _engine.Sprites.Define("ads/frame_bottom", w, edge);
        _engine.Sprites.Define("ads/frame_left", edge, h - 2 * edge);
        _engine.Sprites.Define("ads/frame_right", edge, h - 2 * edge);
        Loaded().Show();
        var list = new DrawList();
        _engine.BuildDrawList(list);
        // Single also fails if a strip is missing or drawn twice. Text items carry no sprite,
        // hence the null check, and the size is the sprite's own size times the item's scale.
        Bounds2D Box(string name)
        {
            var item = list.AsSpan().ToArray().Single(i => i.Sprite?.Name == name);
            return new Bounds2D(item.Position, new Vector2(item.Sprite!.Width, item.Sprite.Height) * item.Scale);
        }
        // Each strip lies against its own edge, and together they close the border with nothing over the middle.
        Assert.Equal(new Bounds2D(new Vector2(0, Camera.HalfHeight - edge / 2), new Vector2(w, edge)), Box("ads/frame_top"));
        Assert.Equal(new Bounds2D(new Vector2(0, edge / 2 - Camera.HalfHeight), new Vector2(w, edge)), Box("ads/frame_bottom"));
        Assert.Equal(new Bounds2D(new Vector2(edge / 2 - Camera.HalfWidth, 0), new Vector2(edge, h - 2 * edge)), Box("ads/frame_left"));
        Assert.Equal(new Bounds2D(new Vector2(Camera.HalfWidth - edge / 2, 0), new Vector2(edge, h - 2 * edge)), Box("ads/frame_right"));
    }

    [Fact]
    public void A_tap_on_the_advert_picture_hands_its_link_on_and_keeps_the_advert()
    {
        var links = new List<string>();
        _ads.LinkTapped = links.Add;
        var ad = Loaded();
        ad.Show();
        // This tap comes with no step since Show, so it falls in the short time when link taps are
        // ignored.
        Tap(new Vector2(0, -1));
        Assert.Empty(links); // a finger still drumming on what opened it
        for (var i = 0; i < 60; i++) _engine.Step();
        Tap(new Vector2(0, -1));
        Assert.Equal([Fixture.Interstitials[0].Link], links);
        Assert.True(_ads.IsCovering);
        Assert.DoesNotContain("button.press", _j.Lines);
    }

    [Fact]
    public void Close_button_appears_after_two_seconds_and_closing_gives_the_pointer_back()
    {
        var ad = Loaded();
        ad.Show();
        var closeAt = new Vector2(Camera.HalfWidth - 1, Camera.HalfHeight - 1);
        // Two seconds are 120 steps. The check comes at 100, the early tap adds one, and 20 more
        // make 121, by which time the button must be there.
        _engine.Steps(100);
        Assert.Null(_ads.CloseButton);
        Tap(closeAt);
        Assert.True(_ads.IsCovering); // too early: the press is swallowed
        _engine.Steps(20);
        Assert.Equal(closeAt, _ads.CloseButton);
        Tap(Vector2.Zero); // not on the button
        Assert.True(_ads.IsCovering);
        Tap(closeAt);
        Assert.False(_ads.IsCovering);
        // The tap at the centre is the one that matters here: it lay over the game button while
        // the advert was still up.
        Assert.DoesNotContain("button.press", _j.Lines);
        Tap(Vector2.Zero);
        Assert.Contains("button.press", _j.Lines);
    }

    [Fact]
    public void An_interstitials_pictures_are_wanted_from_its_load_until_it_closes()
    {
        Assert.Empty(_ads.PicturesAhead);
        var changes = _ads.AheadChanges;
        var ad = Loaded(); // loading, then loaded and not shown
        // Only a rise is checked, not its size, so the counter may move more than once during a
        // load.
        Assert.True(_ads.AheadChanges > changes);
        Assert.Equal(["ads/card_1", .. AdvertSdk.Pictures], _ads.PicturesAhead);
        ad.Show();
        Assert.Contains("ads/card_1", _ads.PicturesAhead);
        // Waits out the close button's delay; a tap in the corner before then would leave the
        // advert open.
        _engine.Steps(120);
        Tap(new Vector2(Camera.HalfWidth - 1, Camera.HalfHeight - 1));
        Assert.False(_ads.IsCovering);
        Assert.Empty(_ads.PicturesAhead);
        // Only the newest of two loaded is kept waiting: the game holds one interstitial at a time.
        _engine.Sprites.Define("ads/card_2", 16, 10);
        // Neither advert is shown, so both would still be wanted if the newer load did not push
        // out the older.
        Loaded();
        Loaded();
        // The prefix picks out card pictures, because the list also holds the shared ones from
        // AdvertSdk.Pictures.
        Assert.Single(_ads.PicturesAhead, p => p.StartsWith("ads/card_", StringComparison.Ordinal));
    }

    [Fact]
    public void Failed_load_leaves_nothing_to_show()
    {
        var ad = _ads.CreateInterstitial("unit"); // no card picture exists
        ad.LoadAd(new AdRequest.Builder().Build());
        // Twice the normal load time, so the advert is not merely late. Show must then do nothing,
        // and the tap reaches the game.
        _engine.Steps(120);
        Assert.False(ad.IsLoaded());
        ad.Show();
        Assert.False(_ads.IsCovering);
        Tap(Vector2.Zero);
        Assert.Contains("button.press", _j.Lines);
    }

    /// <summary>
    /// Only starts the load: the caller defines the banner's sprite first and steps the engine
    /// afterwards.
    /// </summary>
    private BannerView RequestBanner()
    {
        var banner = _ads.CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(new AdRequest.Builder().Build());
        return banner;
    }

    [Fact]
    public void Banner_takes_a_press_only_where_no_game_button_lies_under_it()
    {
        _engine.Sprites.Define("ads/banner", 6.67f, 1f);
        var links = new List<string>();
        _ads.LinkTapped = links.Add;
        // The strip is 6.67 wide, so it reaches about 3.3 to each side; taps at 2.5 and -2.5 both
        // fall on it, and only the first has a game button beneath.
        var underBanner = new Vector2(2.5f, Camera.HalfHeight - 0.3f);
        _engine.Touchable("top", underBanner).AddProbe(_j, "top");
        RequestBanner();
        _engine.Steps(60);
        Assert.True(_ads.IsBannerShown);
        Tap(underBanner);
        Assert.Contains("top.press", _j.Lines);
        Assert.Empty(links);
        Tap(new Vector2(-2.5f, Camera.HalfHeight - 0.3f)); // bare banner
        Assert.Equal([Fixture.Banner!.Link], links);
        Tap(Vector2.Zero);
        Assert.Contains("button.press", _j.Lines);
    }

    [Fact]
    public void A_new_banner_replaces_the_old_view_even_before_the_old_one_loaded()
    {
        _engine.Sprites.Define("ads/banner", 6.67f, 1f);
        var first = RequestBanner();
        _engine.Steps(30);
        var second = RequestBanner();
        // The first request is now 61 steps old, past its load time, while the second is only 31
        // old. Thirty more bring the second to 61.
        _engine.Steps(31);
        Assert.False(first.IsShown); // its late load shows nothing
        Assert.False(second.IsShown);
        _engine.Steps(30);
        Assert.True(second.IsShown);
        Assert.Equal(1, _ads.BannerViews);
    }
}
