using PetalSalon.Host.Input;
using PetalSalon.Platform.Services;

namespace PetalSalon.Host.Services;

/// <summary>The system clipboard through SDL, which MonoGame already carries; none without a window.</summary>
public sealed class SdlClipboard : IClipboard
{
    /// <summary>Set once the window (and so SDL's video) is up.</summary>
    public bool Ready { get; set; }

    public bool SetText(string text) => Ready && SdlNative.SetClipboardText(text) == 0;
}
