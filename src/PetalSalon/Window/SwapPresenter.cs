using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using PetalSalon.Host.Drawing;

namespace PetalSalon.Host.Window;

/// <summary>
/// Every frame drawn whole into the back buffer and swapped, as a graphics chip likes it best:
/// nothing kept, nothing compared, nothing read back.
/// </summary>
public sealed class SwapPresenter(GraphicsDevice device, Color bars, string why) : IFramePresenter
{
    // The size of the frame the window shows, which a held frame must match.
    private (int Width, int Height) _shown;

    public string Shows => $"swapped whole ({why})";
    public bool KeepsPicture => false;
    public bool SwapNeeded { get; private set; } = true;
    public string? GaveUp => null;

    public bool Prepare(Letterbox box) => true;

    public Point Target(Letterbox box, bool whole) => BackBuffer.Target(device, box, bars, whole: true);

    public void Present(Letterbox box, IReadOnlyList<PixelRect> regions)
    {
        SwapNeeded = true;
        _shown = BackBuffer.Size(device);
    }

    public bool Hold(Letterbox box)
    {
        if (_shown != BackBuffer.Size(device)) return false;
        // Not swapping leaves the last frame in the window.
        SwapNeeded = false;
        return true;
    }

    public void WindowExposed() { }
}
