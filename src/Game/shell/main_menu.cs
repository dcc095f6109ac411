using PetalSalon.Platform.Content;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Shell;

/// <summary>The main menu: Play (with an interstitial first), the toy box to the play corner, and the privacy page, rating and the grown-ups' corner behind the grown-up gate.</summary>
public class main_menu : Component, IFindsByName
{
    public static IEnumerable<Lookup> LookupsFor(string objectName) => [new("ads", typeof(ads))];

    public AdManager veltoads;

    public main_menu() => veltoads = new AdManager(this);

    protected override void OnStart() => veltoads.ShowBanner();

    public void btn()
    {
        Find("ads").Require<ads>().showinterad();
        Invoke(nameof(w8), 1.5f);
    }

    public void w8() => Engine.Scenes.Load(Engine.Scenes.CurrentIndex + 1);

    public void puzzle() => Engine.Scenes.Load(1);

    /// <summary>The toy box: the play corner, whose Home comes back here.</summary>
    public void playcorner() => Engine.Scenes.Load(3);

    public void privacypolicy() => GrownUpGate.Of(Engine).OpenLink(OutwardLinks.Of(Engine).PrivacyPage);

    /// <summary>The grown-ups' corner, past the gate.</summary>
    public void grownups() => GrownUpGate.Of(Engine).Ask(GrownUpsCorner.Of(Engine).Open);

    public void like() => GrownUpGate.Of(Engine).OpenLink(OutwardLinks.Of(Engine).GamePage);
}
