using Microsoft.Xna.Framework.Graphics;

namespace PetalSalon.Host.Drawing;

/// <summary>
/// Where a sprite's pixels are on the graphics device: the visible part <see cref="Crop"/> of its
/// canvas, stored in <see cref="Texture"/> with its top-left corner at <see cref="InTextureX"/>, <see cref="InTextureY"/>,
/// and the rectangle of the canvas it covers fully (<see cref="OpaqueArea"/>; empty when not known).
/// </summary>
public sealed record SpriteImage(Texture2D Texture, int CanvasWidth, int CanvasHeight, PixelRect Crop, int InTextureX, int InTextureY, PixelRect Opaque = default)
{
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
