using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace PetalSalon.Host.Window;

/// <summary>
/// The pixels of a captured frame as the window shows it, where frames are swapped whole: the kept
/// picture of the game screen in its place, the bars around it (the back buffer holds no picture
/// between swaps).
/// </summary>
public static class FrameGrabber
{
    /// <returns>RGBA pixels of a window <paramref name="width"/> by <paramref name="height"/>, top row first.</returns>
    public static byte[] Read(RenderTarget2D picture, Letterbox box, int width, int height, Color bars)
    {
        var pixels = new byte[width * height * 4];
        var window = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
        if (box.HasBars(width, height)) window.Fill(bars.PackedValue);
        var screen = new uint[picture.Width * picture.Height];
        picture.GetData(screen);
        for (var y = 0; y < picture.Height && box.Y + y < height; y++)
        {
            var row = screen.AsSpan(y * picture.Width, Math.Min(picture.Width, width - box.X));
            row.CopyTo(window.Slice((box.Y + y) * width + box.X));
        }
        return pixels;
    }
}
