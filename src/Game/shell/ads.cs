using PetalSalon.Platform.Ads;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Shell;

/// <summary>The "ads" object's component: sets the advertising layer up and shows one interstitial at a time.</summary>
public class ads : Component
{
    public BannerView? bannerView;
    public InterstitialAd? interstitial;

    protected override void OnStart()
    {
        var sdk = AdvertSdk.Of(Engine);
        sdk.Initialize(_ => { });
        sdk.Initialize(Settings.AdsApplicationId);
    }

    public void RequestInterstitial()
    {
        interstitial = AdvertSdk.Of(Engine).CreateInterstitial(Settings.AdsInterstitialUnitId);
        interstitial.LoadAd(new AdRequest.Builder().Build());
    }

    public void showinterad()
    {
        if (interstitial is not null && interstitial.IsLoaded()) interstitial.Show();
    }

    public void RequestBanner() { }
}
