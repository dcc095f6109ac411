namespace PetalSalon.Host.Drawing;

/// <summary>A rectangle of pixels, top-left origin.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public PixelRect Intersect(PixelRect other)
    {
        int x = Math.Max(X, other.X), y = Math.Max(Y, other.Y);
        return new PixelRect(x, y, Math.Max(0, Math.Min(Right, other.Right) - x), Math.Max(0, Math.Min(Bottom, other.Bottom) - y));
    }

    /// <summary>The smallest rectangle holding both.</summary>
    public PixelRect Union(PixelRect other)
    {
        int x = Math.Min(X, other.X), y = Math.Min(Y, other.Y);
        return new PixelRect(x, y, Math.Max(Right, other.Right) - x, Math.Max(Bottom, other.Bottom) - y);
    }

    public long Area => (long)Width * Height;
}

/// <summary>
/// The part of a picture worth keeping: its visible pixels with a clear margin, snapped to a
/// grid of <see cref="Grid"/> pixels. The margin keeps filtering at the cut identical to the full
/// picture, and the grid keeps every mip texel over the same pixels as before, so the cropped
/// picture draws exactly like the whole one. Sides where the picture reaches its edge stay at it.
/// </summary>
public static class ContentCrop
{
    public const int Grid = 16;

    public static PixelRect Of(byte[] rgba, int width, int height)
    {
        int left = width, top = height, right = -1, bottom = -1;
        for (var y = 0; y < height; y++)
        {
            var row = y * width * 4;
            var first = -1;
            for (var x = 0; x < width; x++)
                if (rgba[row + x * 4 + 3] != 0) { first = x; break; }
            if (first < 0) continue;
            var last = first;
            for (var x = width - 1; x > first; x--)
                if (rgba[row + x * 4 + 3] != 0) { last = x; break; }
            left = Math.Min(left, first);
            right = Math.Max(right, last);
            top = Math.Min(top, y);
            bottom = y;
        }
        if (right < 0) return new PixelRect(0, 0, 0, 0);
        var x0 = Math.Max(0, (left - Grid) / Grid * Grid);
        var y0 = Math.Max(0, (top - Grid) / Grid * Grid);
        var x1 = Math.Min(width, (right + 1 + 2 * Grid - 1) / Grid * Grid);
        var y1 = Math.Min(height, (bottom + 1 + 2 * Grid - 1) / Grid * Grid);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    public static byte[] Copy(byte[] rgba, int width, PixelRect crop) => Copy(rgba, width, crop, new byte[crop.Width * crop.Height * 4]);

    /// <summary>Copies the crop into the start of <paramref name="result"/>, which may be longer.</summary>
    public static byte[] Copy(byte[] rgba, int width, PixelRect crop, byte[] result)
    {
        for (var y = 0; y < crop.Height; y++)
            Buffer.BlockCopy(rgba, ((crop.Y + y) * width + crop.X) * 4, result, y * crop.Width * 4, crop.Width * 4);
        return result;
    }
}
