using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using PetalSalon.Host.Drawing;

namespace PetalSalon.Host.Window;

/// <summary>
/// Puts the frames the renderer draws on the screen. The renderer asks where to draw, draws the
/// regions that changed (everything, when the presenter keeps nothing between frames) and hands
/// them over; how they reach the screen is the presenter's alone.
/// </summary>
public interface IFramePresenter
{
    /// <summary>For the log line saying how frames are shown.</summary>
    string Shows { get; }

    /// <summary>Whether what was drawn before is still there next frame, so only changes need drawing.</summary>
    bool KeepsPicture { get; }

    /// <summary>Whether the device must swap this frame into the window.</summary>
    bool SwapNeeded { get; }

    /// <summary>Set once this presenter can no longer show frames its way: frames are swapped whole from then on.</summary>
    string? GaveUp { get; }

    /// <summary>Readies a frame of the game screen in <paramref name="box"/>; true when none of the picture is kept and all of it is to be drawn.</summary>
    bool Prepare(Letterbox box);

    /// <summary>Points the device's drawing at the game screen; gives where the game screen starts in the target.</summary>
    Point Target(Letterbox box, bool whole);

    /// <summary>Shows the frame whose changed <paramref name="regions"/> (game-screen pixels) were just drawn.</summary>
    void Present(Letterbox box, IReadOnlyList<PixelRect> regions);

    /// <summary>Leaves the last frame on screen without drawing; false when there is no frame of that size to leave there.</summary>
    bool Hold(Letterbox box);

    /// <summary>The screen lost some of the window's picture (shown again, or uncovered).</summary>
    void WindowExposed();
}

/// <summary>Drawing straight into the window's back buffer, the way both presenters do.</summary>
public static class BackBuffer
{
    /// <summary>Aims at the game screen's place in the back buffer; drawn whole, its bars are cleared too.</summary>
    public static Point Target(GraphicsDevice device, Letterbox box, Color bars, bool whole)
    {
        device.SetRenderTarget(null);
        var (width, height) = Size(device);
        // A clear covers the viewport, so it spans the window for the bars first.
        if (whole && box.HasBars(width, height))
        {
            device.Viewport = new Viewport(0, 0, width, height);
            device.Clear(bars);
        }
        device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
        return new Point(box.X, box.Y);
    }

    public static (int Width, int Height) Size(GraphicsDevice device) =>
        (device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);
}
