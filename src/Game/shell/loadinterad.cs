using PetalSalon.Platform.Content;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Shell;

/// <summary>Asks the scene's "ads" object for an interstitial when the scene starts.</summary>
public class loadinterad : Component
{
    private static readonly Named<ads> Adverts = new("ads");

    protected override void OnStart() => Adverts.In(Engine.Objects).RequestInterstitial();
}
