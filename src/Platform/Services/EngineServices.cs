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

    /// <summary>Where every photo the game takes is also kept for the family, or null when nowhere.</summary>
    string? KeptFolder { get; }

    /// <summary>A file name inside the data folder (a photo of the game), or a full path (play scripts).</summary>
    void Capture(string fileName);

    /// <summary>
    /// A window keeps the frame being captured on screen, the game standing still, until the file
    /// exists (so a test can look at the screen); without a window nothing is held.
    /// </summary>
    void HoldUntil(string releaseFile) { }

    /// <summary>How many photos of the game have been written or have failed so far.</summary>
    int Finished { get; }

    /// <summary>Whether the last finished photo was saved.</summary>
    bool LastSaved { get; }
}

/// <summary>Hands a text to the system's share sheet.</summary>
public interface IShareBridge
{
    void ShareText(string subject, string text, string chooserTitle);
}

/// <summary>The system clipboard.</summary>
public interface IClipboard
{
    /// <summary>Puts the text on the clipboard; false when it could not.</summary>
    bool SetText(string text);
}

/// <summary>Shows a folder in the desktop's file manager.</summary>
public interface IFolderOpener
{
    void Show(string folder);
}

/// <summary>The outside services a game may use; the desktop host puts real ones in.</summary>
public sealed class EngineServices
{
    public IUrlOpener Urls { get; set; } = new RecordingUrlOpener();
    public IScreenCapture Capture { get; set; } = new RecordingScreenCapture();
    public IShareBridge Share { get; set; } = new RecordingShareBridge();
    public IClipboard Clipboard { get; set; } = new RecordingClipboard();
    public IFolderOpener Folders { get; set; } = new RecordingFolderOpener();

    private readonly List<string> _handedOver = new();

    /// <summary>Every link handed to <see cref="Urls"/> through <see cref="OpenLink"/> since the start, in order.</summary>
    public IReadOnlyList<string> HandedOver => _handedOver;

    /// <summary>Shows the folder where the family's photos of the game are kept.</summary>
    public void ShowPhotos() => Folders.Show(Capture.KeptFolder ?? Capture.DataFolder);

    /// <summary>Hands a link to the opener and keeps a note of it, so a run can tell what left the game.</summary>
    public void OpenLink(string url)
    {
        _handedOver.Add(url);
        Urls.Open(url);
    }
}

public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}

/// <summary>Records capture requests; a photo of the game counts as saved at once unless told to fail.</summary>
public sealed class RecordingScreenCapture : IScreenCapture
{
    public List<string> Requests { get; } = new();
    public string DataFolder { get; set; } = Path.GetTempPath();
    public string? KeptFolder { get; set; }
    public bool Fails { get; set; }
    public int Finished { get; private set; }
    public bool LastSaved { get; private set; }

    public void Capture(string fileName)
    {
        Requests.Add(fileName);
        if (!string.IsNullOrEmpty(Path.GetDirectoryName(fileName))) return;
        Finished++;
        LastSaved = !Fails;
    }
}

public sealed class RecordingShareBridge : IShareBridge
{
    public List<(string Subject, string Text, string Chooser)> Shared { get; } = new();
    public void ShareText(string subject, string text, string chooserTitle) => Shared.Add((subject, text, chooserTitle));
}

public sealed class RecordingClipboard : IClipboard
{
    public List<string> Texts { get; } = new();

    public bool SetText(string text)
    {
        Texts.Add(text);
        return true;
    }
}

public sealed class RecordingFolderOpener : IFolderOpener
{
    public List<string> Shown { get; } = new();
    public void Show(string folder) => Shown.Add(folder);
}
