namespace PetalSalon.Platform.Services;

/// <summary>Opens a link outside the game.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Writes the next drawn frame as a PNG into the persistent data folder.</summary>
public interface IScreenCapture
{
    /// <summary>The persistent data folder.</summary>
    string DataFolder { get; }

    /// <summary>A file name inside the data folder, or a full path (play scripts).</summary>
    void Capture(string fileName);
}

/// <summary>Hands a text to the system's share sheet.</summary>
public interface IShareBridge
{
    void ShareText(string subject, string text, string chooserTitle);
}

/// <summary>The outside services a game may use; the desktop host puts real ones in.</summary>
public sealed class EngineServices
{
    public IUrlOpener Urls { get; set; } = new RecordingUrlOpener();
    public IScreenCapture Capture { get; set; } = new RecordingScreenCapture();
    public IShareBridge Share { get; set; } = new RecordingShareBridge();
}

public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}

public sealed class RecordingScreenCapture : IScreenCapture
{
    public List<string> Requests { get; } = new();
    public string DataFolder { get; set; } = Path.GetTempPath();
    public void Capture(string fileName) => Requests.Add(fileName);
}

public sealed class RecordingShareBridge : IShareBridge
{
    public List<(string Subject, string Text, string Chooser)> Shared { get; } = new();
    public void ShareText(string subject, string text, string chooserTitle) => Shared.Add((subject, text, chooserTitle));
}
