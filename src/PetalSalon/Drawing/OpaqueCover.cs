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

    // Far less than the half pixel between a pixel's edge and the centre the rasteriser tests.
    private const float Rounding = 1f / 64;

    private readonly PixelRect[] _above = new PixelRect[MostCovers];

    /// <summary>
    /// Where a sprite drawn this way covers the picture fully, in picture pixels; empty when it may
    /// let anything through (not fully opaque in colour, rippling, turned, or drawn very small).
    /// Filtering reads texels round each sample, from the mip level below and the one above, so
    /// the picture's opaque rectangle is taken in by that reach first, except at the sides of
    /// <paramref name="clamped"/> (<see cref="SpriteImage.ClampedEdges"/>), past which a sample reads the edge's own pixels again.
    /// </summary>
    public static PixelRect Of(PixelRect opaque, int canvasWidth, int canvasHeight, in DrawnItem drawn, PixelRect clamped = default)
    {
        if (opaque.IsEmpty || drawn.Colour.A < 255 || drawn.WaveAmplitude != 0 || drawn.Rotation != 0) return default;
        var smaller = MathF.Min(MathF.Abs(drawn.Scale.X), MathF.Abs(drawn.Scale.Y));
        if (!(smaller >= SmallestScale)) return default;
        // A wavy top is whole only below its deepest dip.
        var top = drawn.Top + (drawn.EdgeDip >= 1 ? (int)MathF.Ceiling(drawn.EdgeDip) : 0);
        var reach = (int)MathF.Ceiling(3 / MathF.Min(1, smaller)) + 2;
        var shown = opaque.Intersect(new PixelRect(0, top, drawn.VisibleWidth, canvasHeight - top));
        int Inset(int side, int edge) => clamped.IsEmpty || side != edge ? reach : 0;
        var (left, upper) = (shown.X + Inset(shown.X, clamped.X), shown.Y + Inset(shown.Y, clamped.Y));
        var (right, bottom) = (shown.Right - Inset(shown.Right, clamped.Right), shown.Bottom - Inset(shown.Bottom, clamped.Bottom));
        if (right <= left || bottom <= upper) return default;
        var (a, b) = (Place(left, upper, canvasWidth, canvasHeight, drawn), Place(right, bottom, canvasWidth, canvasHeight, drawn));
        // A window-sized picture lands on whole pixels but for the rounding of its place.
        var (x0, y0) = ((int)MathF.Ceiling(MathF.Min(a.X, b.X) - Rounding), (int)MathF.Ceiling(MathF.Min(a.Y, b.Y) - Rounding));
        var (x1, y1) = ((int)MathF.Floor(MathF.Max(a.X, b.X) + Rounding), (int)MathF.Floor(MathF.Max(a.Y, b.Y) + Rounding));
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
            if (opaque.IsEmpty || Inside(opaque, covers)) continue;
            if (covers < MostCovers) _above[covers++] = opaque;
            // Full: a larger cover (the background under a busy scene's many small ones) takes the smallest's place.
            else if (Smallest(covers) is var least && _above[least].Area < opaque.Area) _above[least] = opaque;
        }
        return Inside(region, covers);
    }

    private int Smallest(int covers)
    {
        var least = 0;
        for (var k = 1; k < covers; k++)
            if (_above[k].Area < _above[least].Area) least = k;
        return least;
    }

    /// <summary>The first item drawn within a region <see cref="Find"/> found wholly covered: the cover itself, or -1.</summary>
    public static int Bottom(ReadOnlySpan<DrawnItem> items, ReadOnlySpan<bool> hidden, PixelRect region)
    {
        for (var i = 0; i < items.Length; i++)
            if (!hidden[i]) return items[i].Opaque.Intersect(region) == region ? i : -1;
        return -1;
    }

    /// <summary>
    /// The fewest pixels a region needs before its cover is drawn without blending, on a screen
    /// whose picture still fits the processor's cache: there the read software OpenGL skips is
    /// cheap, and the batch and two changes of state it costs are paid by every small region.
    /// </summary>
    public const long OverwriteArea = 100_000;

    /// <summary>A picture this large no longer fits the cache: every read skipped pays, so every covered region overwrites.</summary>
    public const long UncachedScreen = 2_000_000;

    /// <summary>Whether the cover found at the bottom of a region is drawn without blending, in a batch of its own.</summary>
    public static bool Overwrites(in DrawnItem cover, PixelRect region, long screenPixels) =>
        Machinery.Overwrite && cover.EdgeDip < 1 && (region.Area >= OverwriteArea || screenPixels >= UncachedScreen);

    private bool Inside(PixelRect part, int covers)
    {
        for (var k = 0; k < covers; k++)
            if (_above[k].Intersect(part) == part) return true;
        return false;
    }
}
