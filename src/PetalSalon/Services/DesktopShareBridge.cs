using PetalSalon.Platform.Services;

namespace PetalSalon.Host.Services;

/// <summary>There is no share sheet on the desktop: the share is logged and, in a window, put on the clipboard.</summary>
public sealed class DesktopShareBridge(EngineLog log, Func<string, bool>? copyToClipboard) : IShareBridge
{
    public void ShareText(string subject, string text, string chooserTitle)
    {
        var copied = copyToClipboard?.Invoke(text) ?? false;
        log.Write($"share \"{subject}\": {text}{(copied ? " (copied to the clipboard)" : "")}");
    }
}
