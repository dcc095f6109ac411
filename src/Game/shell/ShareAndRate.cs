using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Time;

namespace PetalSalon.Game.Shell;

/// <summary>Passes the game on: a short text through the system's share chooser, and the store page to rate it.</summary>
public class ShareAndRate : Component
{
    public const string ChooserTitle = "Share Via";

    public string subject = "Share";
    public string body = Settings.ShareBody;

    public void OnAndroidTextSharingClick() => StartRoutine(nameof(ShareAndroidText));

    private IEnumerator<Wait> ShareAndroidText()
    {
        yield return Wait.EndOfFrame;
        Engine.Services.Share.ShareText(subject, body, ChooserTitle);
    }

    public void RateUs() => Engine.Services.Urls.Open("market://details?id=" + Settings.RatingStoreId);
}
