using Microsoft.Xna.Framework;

namespace PetalSalon.Host.Drawing;

/// <summary>
/// Finds the items of a redrawn region that nothing would show of: each lies, within the region,
/// under the fully opaque rectangle of one item drawn after it. Leaving them out changes no pixel
/// and saves the fill of every layer under a face or a background.
/// </summary>
public sealed class OpaqueCover
{
    // Beyond this a sampled texel may mix with the picture's neighbours on an atlas page.
    private const float SmallestScale = 1f / 8;

    private const int MostCovers = 8;

    // A part under a cover smaller than this is not worth a pass of its own.
    private const int SmallestSplit = 64 * 64;

    private readonly PixelRect[] _above = new PixelRect[MostCovers];

    /// <summary>
    /// Where a sprite drawn this way covers the picture fully, in picture pixels; empty when it may
    /// let anything through (not fully opaque in colour, rippling, turned, or drawn very small).
    /// Filtering reads texels round each sample, from the mip level below and the one above, so
    /// the picture's opaque rectangle is taken in by that reach first.
    /// </summary>
    public static PixelRect Of(PixelRect opaque, int canvasWidth, int canvasHeight, in DrawnItem drawn)
    {
        if (opaque.IsEmpty || drawn.Colour.A < 255 || drawn.WaveAmplitude != 0 || drawn.Rotation != 0) return default;
        var smaller = MathF.Min(MathF.Abs(drawn.Scale.X), MathF.Abs(drawn.Scale.Y));
        if (!(smaller >= SmallestScale)) return default;
        // A wavy top is whole only below its deepest dip.
        var top = drawn.Top + (drawn.EdgeDip >= 1 ? (int)MathF.Ceiling(drawn.EdgeDip) : 0);
        var reach = (int)MathF.Ceiling(3 / MathF.Min(1, smaller)) + 2;
        var shown = opaque.Intersect(new PixelRect(0, top, drawn.VisibleWidth, canvasHeight - top));
        var inner = new PixelRect(shown.X + reach, shown.Y + reach, shown.Width - 2 * reach, shown.Height - 2 * reach);
        if (inner.IsEmpty) return default;
        var (a, b) = (Place(inner.X, inner.Y, canvasWidth, canvasHeight, drawn), Place(inner.Right, inner.Bottom, canvasWidth, canvasHeight, drawn));
        var (x0, y0) = ((int)MathF.Ceiling(MathF.Min(a.X, b.X)), (int)MathF.Ceiling(MathF.Min(a.Y, b.Y)));
        var (x1, y1) = ((int)MathF.Floor(MathF.Max(a.X, b.X)), (int)MathF.Floor(MathF.Max(a.Y, b.Y)));
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    // A canvas point in picture pixels, for an unturned sprite scaled about its canvas centre.
    private static Vector2 Place(int x, int y, int canvasWidth, int canvasHeight, in DrawnItem drawn) =>
        drawn.Centre + new Vector2(x - canvasWidth / 2f, y - canvasHeight / 2f) * drawn.Scale;

    /// <summary>
    /// Marks the items (drawn first to last) that are hidden within <paramref name="region"/> or do
    /// not reach it; true when the region itself lies under one opaque item, so it needs no clear.
    /// </summary>
    public bool Find(ReadOnlySpan<DrawnItem> items, PixelRect region, Span<bool> hidden)
    {
        var covers = 0;
        for (var i = items.Length - 1; i >= 0; i--)
        {
            var part = items[i].Bounds.Intersect(region);
            hidden[i] = part.IsEmpty || Inside(part, covers);
            if (hidden[i]) continue;
            var opaque = items[i].Opaque.Intersect(region);
            if (!opaque.IsEmpty && covers < MostCovers && !Inside(opaque, covers)) _above[covers++] = opaque;
        }
        return Inside(region, covers);
    }

    /// <summary>The largest part of <paramref name="region"/> that one item covers fully; empty when none does.</summary>
    public static PixelRect Largest(ReadOnlySpan<DrawnItem> items, PixelRect region)
    {
        var best = default(PixelRect);
        foreach (ref readonly var item in items)
            if (item.Opaque.Intersect(region) is { IsEmpty: false } part && part.Area > best.Area) best = part;
        return best;
    }

    /// <summary>
    /// Cuts a region into the part under <paramref name="cover"/> and the strips round it, when that
    /// part is most of it: drawn on its own, the part needs no clear, nothing under the cover, and the
    /// cover itself no blending. A region mostly uncovered is left whole. Gives the parts' count.
    /// </summary>
    public static int Split(PixelRect region, PixelRect cover, Span<PixelRect> parts)
    {
        var inner = region.Intersect(cover);
        if (inner == region || inner.Area < SmallestSplit || inner.Area * 2 < region.Area)
        {
            parts[0] = region;
            return 1;
        }
        var count = 0;
        parts[count++] = inner;
        Span<PixelRect> rim =
        [
            new(region.X, region.Y, region.Width, inner.Y - region.Y),
            new(region.X, inner.Bottom, region.Width, region.Bottom - inner.Bottom),
            new(region.X, inner.Y, inner.X - region.X, inner.Height),
            new(inner.Right, inner.Y, region.Right - inner.Right, inner.Height),
        ];
        foreach (var strip in rim)
            if (!strip.IsEmpty) parts[count++] = strip;
        return count;
    }

    /// <summary>The first item drawn within a region <see cref="Find"/> found wholly covered: the cover itself, or -1.</summary>
    public static int Bottom(ReadOnlySpan<DrawnItem> items, ReadOnlySpan<bool> hidden, PixelRect region)
    {
        for (var i = 0; i < items.Length; i++)
            if (!hidden[i]) return items[i].Opaque.Intersect(region) == region ? i : -1;
        return -1;
    }

    private bool Inside(PixelRect part, int covers)
    {
        for (var k = 0; k < covers; k++)
            if (_above[k].Intersect(part) == part) return true;
        return false;
    }
}
