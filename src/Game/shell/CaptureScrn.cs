using PetalSalon.Platform.Content;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Shell;

/// <summary>Takes a photo of the finished look: the stage's buttons step aside for the one frame it is taken in.</summary>
public class CaptureScrn : Component
{
    private static readonly Named ButtonRow = new("buttons");

    public const string FileName = "screenshot.png";

    private static CaptureScrn? instance;

    public SceneObject? BtnHome;

    /// <summary>The instance; a detached one, on no object, when none was made yet.</summary>
    public static CaptureScrn Instance => instance ??= new CaptureScrn();

    protected override void OnStart() => BtnHome = ButtonRow.In(Engine.Objects);

    public void CaptureButtonUp() => CaptureScreen();

    public void CaptureScreen()
    {
        Engine.Log.Write("hello");
        disableButtons();
        Engine.Log.Write("Inside the capture screen");
        Engine.Services.Capture.Capture(FileName);
        Engine.Log.Write("Application Data-->" + Engine.Services.Capture.DataFolder);
    }

    public void disableButtons() => Buttons().SetActive(false);

    public void enableButtons()
    {
        Engine.Log.Write("btn visible");
        Buttons().SetActive(true);
    }

    public void screenShotCapture() { }

    private SceneObject Buttons() => BtnHome ?? throw new MissingObjectException("buttons");
}
