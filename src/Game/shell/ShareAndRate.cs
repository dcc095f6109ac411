using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Time;

namespace PetalSalon.Game.Shell;

/// <summary>Passes the game on, past the grown-up gate: a short text through the share chooser, and the store page to rate it.</summary>
public class ShareAndRate : Component
{
    public const string ChooserTitle = "Share Via";

    public string subject = "Share";
    /// <summary>Left empty in the scene, it is the game's share text from the links.</summary>
    public string body = "";

    protected override void OnStart()
    {
        if (body.Length == 0) body = OutwardLinks.Of(Engine).ShareText;
    }

    public void OnAndroidTextSharingClick() => GrownUpGate.Of(Engine).Ask(() => StartRoutine(nameof(ShareAndroidText)));

    private IEnumerator<Wait> ShareAndroidText()
    {
        yield return Wait.EndOfFrame;
        Engine.Services.Share.ShareText(subject, body, ChooserTitle);
    }

    public void RateUs() => GrownUpGate.Of(Engine).OpenLink(OutwardLinks.Of(Engine).GamePage);
}
