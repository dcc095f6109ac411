using PetalSalon.Platform.Services;

namespace PetalSalon.Host.Services;

/// <summary>There is no share sheet on the desktop: the share is logged and, in a window, put on the clipboard.</summary>
public sealed class DesktopShareBridge(Action<string> log) : IShareBridge
{
    /// <summary>Puts text on the system clipboard and says whether it worked; none when headless.</summary>
    public Func<string, bool>? Clipboard { get; set; }

    public void ShareText(string subject, string text, string chooserTitle)
    {
        var copied = Clipboard?.Invoke(text) ?? false;
        log($"share \"{subject}\": {text}{(copied ? " (copied to the clipboard)" : "")}");
    }
}
