using Microsoft.Xna.Framework.Graphics;

namespace PetalSalon.Host.Drawing;

/// <summary>
/// Where a sprite's pixels are on the graphics device: the visible part <see cref="Crop"/> of its
/// canvas, stored in <see cref="Texture"/> with its top-left corner at <see cref="InTextureX"/>, <see cref="InTextureY"/>,
/// and the rectangle of the canvas it covers fully (<see cref="OpaqueArea"/>; empty when not known).
/// </summary>
public sealed record SpriteImage(Texture2D Texture, int CanvasWidth, int CanvasHeight, PixelRect Crop, int InTextureX, int InTextureY, PixelRect Opaque = default)
{
    /// <summary>
    /// The canvas rectangle whose sides are its texture's own edges, where filtering clamps to the
    /// picture's own pixels: its crop when it fills a texture of its own with no mip levels (a
    /// background), empty on an atlas page or with mip levels, which may mix in more than the edge.
    /// </summary>
    public PixelRect ClampedEdges =>
        InTextureX == 0 && InTextureY == 0 && Texture.Width == Crop.Width && Texture.Height == Crop.Height && Texture.LevelCount == 1 ? Crop : default;

    /// <summary>Bytes on the device with every mip level.</summary>
    public static long BytesOf(Texture2D texture) => BytesOf(texture.Width, texture.Height, texture.LevelCount);

    /// <summary>Bytes of a texture of the size with that many mip levels (all of them, down to 1x1, when not given).</summary>
    public static long BytesOf(int width, int height, int levels = int.MaxValue)
    {
        long bytes = 0;
        for (int level = 0, w = width, h = height; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            bytes += (long)w * h * 4;
            if (w == 1 && h == 1) break;
        }
        return bytes;
    }
}
