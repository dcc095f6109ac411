namespace PetalSalon.Game.Shell;

/// <summary>
/// Advertising identifiers: fixed settings of the program, kept in one place (the addresses are in
/// the content's links.json). The identifiers keep the advertising network's formats (app "~",
/// unit "/") for our house adverts.
/// </summary>
public static class Settings
{
    /// <summary>Grown-up builds turn the gate in front of links and sharing off.</summary>
    public const bool GrownUpGate = true;


    // Identifiers of the "ads" component.
    public const string AdsApplicationId = "ca-app-pub-5120736400000000~2611840001";
    public const string AdsInterstitialUnitId = "ca-app-pub-5120736400000000/7702810001";

    // Identifiers of every controller's AdManager.
    public const string ManagerApplicationId = "ca-app-pub-5120736400000000~2611840002";
    public const string ManagerBannerUnitId = "ca-app-pub-5120736400000000/7702810002";
    public const string ManagerInterstitialUnitId = "ca-app-pub-5120736400000000/7702810003";
}
