using PetalSalon.Platform.Ads;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Shell;

/// <summary>
/// The small advert object every stage controller keeps for itself. Made by the controller,
/// not placed in a scene, so its engine callbacks never run; it asks for top banners.
/// </summary>
public class AdManager : Component
{
    private readonly Func<Platform.Engine> _engine;

    public BannerView? bannerView;
    public string bannerID = Settings.ManagerBannerUnitId;
    public string InterstitialID = Settings.ManagerInterstitialUnitId;
    public string appID = Settings.ManagerApplicationId;

    /// <summary>Placed on a scene object: adverts go through its own engine.</summary>
    public AdManager() => _engine = () => Engine;

    /// <summary>Made by a controller: adverts go through that controller's engine.</summary>
    public AdManager(Component owner) => _engine = () => owner.Engine;

    protected override void OnCreate() => AdvertSdk.Of(Engine).Initialize(appID);

    public void ShowBanner() => RequestBanner();

    private void RequestBanner()
    {
        bannerView = AdvertSdk.Of(_engine()).CreateBanner(bannerID, AdSize.Banner, AdPosition.Top);
        bannerView.LoadAd(new AdRequest.Builder().Build());
    }

    public void ShowRegularAd() => RequestRegularAd();

    private void RequestRegularAd() { }
}
