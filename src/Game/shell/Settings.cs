namespace PetalSalon.Game.Shell;

/// <summary>Addresses and advertising identifiers: fixed settings of the program, kept in one place.</summary>
public static class Settings
{
    public const string PrivacyPolicyUrl = "https://petalsalon.example.com/privacy";
    public const string StoreListingUrl = "https://play.google.com/store/apps/details?id=com.petalsalon.game";

    // Identifiers of the "ads" component.
    public const string AdsApplicationId = "ca-app-pub-3940256099942544~3347511713";
    public const string AdsInterstitialUnitId = "ca-app-pub-3940256099942544/1033173712";

    // Identifiers of every controller's AdManager.
    public const string ManagerApplicationId = "ca-app-pub-3940256099942544~1458002511";
    public const string ManagerBannerUnitId = "ca-app-pub-3940256099942544/6300978111";
    public const string ManagerInterstitialUnitId = "ca-app-pub-3940256099942544/4411468910";
}
