using PetalSalon.Platform.Content;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Shell;

/// <summary>Asks the scene's "ads" object for an interstitial when the scene starts.</summary>
public class loadinterad : Component, IFindsByName
{
    public static IEnumerable<Lookup> LookupsFor(string objectName) => [new("ads", typeof(ads))];

    protected override void OnStart() => Find("ads").Require<ads>().RequestInterstitial();
}
