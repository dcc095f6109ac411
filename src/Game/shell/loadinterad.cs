using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Shell;

/// <summary>Asks the scene's "ads" object for an interstitial when the scene starts.</summary>
public class loadinterad : Component
{
    protected override void OnStart() => Find("ads").Require<ads>().RequestInterstitial();
}
