using System.Numerics;
using PetalSalon.Platform;
using PetalSalon.Platform.Ads;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Rendering;

namespace PetalSalon.Tests.EngineTests;

/// <summary>House adverts: a fixed load time, a cover that owns the pointer, a close button that waits.</summary>
public class AdvertTests
{
    private readonly Engine _engine = new();
    private readonly Journal _j = new();
    private readonly AdvertSdk _ads;

    public AdvertTests()
    {
        _ads = AdvertSdk.Of(_engine);
        _engine.Touchable("button", Vector2.Zero).AddProbe(_j, "button");
    }

    private InterstitialAd Loaded()
    {
        _engine.Sprites.Define("ads/card_1", 16, 10);
        _engine.Sprites.Define("ads/btn_close", 1, 1);
        var ad = _ads.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest.Builder().Build());
        _engine.Steps(60);
        return ad;
    }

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
        Assert.DoesNotContain("button.press", _j.Lines);
        var list = new DrawList();
        _engine.BuildDrawList(list);
        var top = list[list.Count - 1];
        Assert.Equal("ads/card_1", top.Sprite!.Name);
        Assert.Equal(AdvertSdk.OverlayLayer, top.Layer);
    }

    [Fact]
    public void Close_button_appears_after_two_seconds_and_closing_gives_the_pointer_back()
    {
        var ad = Loaded();
        ad.Show();
        var closeAt = new Vector2(Camera.HalfWidth - 1, Camera.HalfHeight - 1);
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
        Assert.DoesNotContain("button.press", _j.Lines);
        Tap(Vector2.Zero);
        Assert.Contains("button.press", _j.Lines);
    }

    [Fact]
    public void Failed_load_leaves_nothing_to_show()
    {
        var ad = _ads.CreateInterstitial("unit"); // no card picture exists
        ad.LoadAd(new AdRequest.Builder().Build());
        _engine.Steps(120);
        Assert.False(ad.IsLoaded());
        ad.Show();
        Assert.False(_ads.IsCovering);
        Tap(Vector2.Zero);
        Assert.Contains("button.press", _j.Lines);
    }

    [Fact]
    public void Banner_shows_once_loaded_and_takes_presses_on_its_strip_only()
    {
        _engine.Sprites.Define("ads/banner", 10, 90f / SpriteLibrary.PixelsPerUnit);
        _engine.Touchable("top", new Vector2(0, Camera.HalfHeight - 0.3f)).AddProbe(_j, "top");
        var banner = _ads.CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(new AdRequest.Builder().Build());
        _engine.Steps(60);
        Assert.True(_ads.IsBannerShown);
        Tap(new Vector2(0, Camera.HalfHeight - 0.3f));
        Tap(Vector2.Zero);
        Assert.DoesNotContain("top.press", _j.Lines);
        Assert.Contains("button.press", _j.Lines);
    }
}
