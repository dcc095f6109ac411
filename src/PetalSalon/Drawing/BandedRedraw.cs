namespace PetalSalon.Host.Drawing;

/// <summary>
/// Spreads a drawing of most of a large screen over frames, where drawing it at once would take
/// longer than a frame (a large screen, drawn in software). Once a scene's first frame changes more
/// than <see cref="FramePixels"/>, the rows from the change's top down are drawn whole a band at a
/// time, top to bottom, and the rows below the band keep the last picture until their turn. Within a
/// scene, a picture swapped in place over more than <see cref="HalvedPixels"/> (a new background) comes
/// in two parts: its top rows with everything else that changed, the rest the frame after, split
/// where the two frames draw about as much.
/// </summary>
public sealed class BandedRedraw
{
    /// <summary>The most pixels a frame of the spread draws, besides a band's least share of the screen.</summary>
    public const long FramePixels = 1_000_000;

    /// <summary>The most frames a spread takes, however large the screen.</summary>
    public const int MaxFrames = 10;

    /// <summary>A picture swapped in place over more pixels than this (about half a 4K screen) is drawn a half a frame.</summary>
    public const long HalvedPixels = 4_000_000;

    private readonly List<PixelRect> _regions = new();
    // Rows from here down still show an earlier frame; int.MaxValue when none do.
    private int _staleFrom = int.MaxValue;
    // Rows of a swapped picture the last frame left for this one; empty when none.
    private (int From, int To) _owed;

    /// <summary>Whether rows of a new scene are still to be drawn.</summary>
    public bool Spreading => _staleFrom != int.MaxValue;

    /// <summary>Whether rows of a swapped picture are left for the next frame.</summary>
    public bool Owes => _owed.To > _owed.From;

    /// <summary>Whether the region reaches into rows left to the next frame, which still show the swapped picture's last one.</summary>
    public bool LeftForNext(PixelRect region) => Owes && region.Y < _owed.To && region.Bottom > _owed.From;

    /// <summary>Drops a spread under way (the picture it was drawing into is gone).</summary>
    public void Reset() => (_staleFrom, _owed) = (int.MaxValue, default);

    /// <summary>Whether a picture swapped in place over <paramref name="swapped"/> comes in halves; if not, it is one of the changes.</summary>
    public bool Halves(PixelRect swapped) => !Spreading && swapped.Area > HalvedPixels;

    /// <summary>
    /// The regions to draw this frame: the changed ones as they are, or, during a spread, those
    /// above the rows still to draw and the next band of those rows, or, while a swapped picture
    /// comes in two parts, one part's rows and the changes outside them.
    /// </summary>
    /// <param name="start">A spread may start here (a new scene's first frame, over a whole picture).</param>
    /// <param name="whole">Every row must be up to date after this frame (it is to be captured).</param>
    /// <param name="swapped">Where a picture was swapped in place, left out of <paramref name="changed"/> as it comes in halves (<see cref="Halves"/>).</param>
    public IReadOnlyList<PixelRect> Take(IReadOnlyList<PixelRect> changed, int width, int height, bool start, bool whole, PixelRect swapped = default)
    {
        if (!Spreading)
        {
            if (!start || whole || changed.Sum(r => r.Area) <= FramePixels)
                return Owes || !swapped.IsEmpty ? TakeHalf(changed, width, swapped) : changed;
            // The new scene's bands pass over any rows a swap still owes.
            _staleFrom = Math.Min(changed.Min(r => r.Y), Owes ? _owed.From : int.MaxValue);
            _owed = default;
        }
        _regions.Clear();
        var above = new PixelRect(0, 0, width, _staleFrom);
        foreach (var r in changed)
            if (r.Intersect(above) is { IsEmpty: false } part) _regions.Add(part);
        // Each band is at least a share of the screen, so the spread ends however much else changes.
        var rows = whole ? height : Math.Max(height / MaxFrames, (int)((FramePixels - _regions.Sum(r => r.Area)) / width));
        rows = Math.Min(rows, height - _staleFrom);
        _regions.Add(new PixelRect(0, _staleFrom, width, rows));
        _staleFrom = _staleFrom + rows < height ? _staleFrom + rows : int.MaxValue;
        return _regions;
    }

    /// <summary>
    /// The rows the last frame left, else the swap's top rows down to <see cref="Split"/>; the swap's
    /// other rows are left for the next frame. Every change outside those rows is drawn now, so a
    /// touch is answered at once.
    /// </summary>
    private List<PixelRect> TakeHalf(IReadOnlyList<PixelRect> changed, int width, PixelRect swapped)
    {
        (int From, int To) band = Owes ? _owed : (swapped.Y, Split(changed, width, swapped));
        _owed = RowsLeft(swapped, band);
        _regions.Clear();
        _regions.Add(new PixelRect(0, band.From, width, band.To - band.From));
        foreach (var r in changed) AddOutside(_regions, r, band);
        return _regions;
    }

    /// <summary>
    /// The row the swap's top part ends at, so that its two frames draw about as much each: what
    /// else changes goes on changing in the frame after (a burst of sparkles), and is drawn then
    /// where the band does not already cover it.
    /// </summary>
    private static int Split(IReadOnlyList<PixelRect> changed, int width, PixelRect swapped)
    {
        var best = swapped.Y + swapped.Height / 2;
        var bestCost = Cost(changed, width, swapped, best);
        for (var row = swapped.Y + DirtyRegions.Tile; row < swapped.Bottom; row += DirtyRegions.Tile)
            if (Cost(changed, width, swapped, row) is var cost && cost < bestCost) (best, bestCost) = (row, cost);
        return best;
    }

    // The more of the two frames' pixels, were the swap split at that row.
    private static long Cost(IReadOnlyList<PixelRect> changed, int width, PixelRect swapped, int row)
    {
        long top = (long)(row - swapped.Y) * width, bottom = (long)(swapped.Bottom - row) * width;
        foreach (var r in changed)
        {
            top += OutsideArea(r, (swapped.Y, row));
            bottom += OutsideArea(r, (row, swapped.Bottom));
        }
        return Math.Max(top, bottom);
    }

    private static long OutsideArea(PixelRect r, (int From, int To) band) =>
        (long)r.Width * (Math.Max(0, Math.Min(r.Bottom, band.From) - r.Y) + Math.Max(0, r.Bottom - Math.Max(r.Y, band.To)));

    // The parts of the rectangle above and below the band's rows.
    private static void AddOutside(List<PixelRect> regions, PixelRect r, (int From, int To) band)
    {
        if (r.Y < band.From) regions.Add(r with { Height = Math.Min(r.Bottom, band.From) - r.Y });
        if (r.Bottom > band.To) regions.Add(r with { Y = Math.Max(r.Y, band.To), Height = r.Bottom - Math.Max(r.Y, band.To) });
    }

    /// <summary>The swap's rows outside the band: those above or below it, or all of them again where it reaches past both sides.</summary>
    private static (int From, int To) RowsLeft(PixelRect swapped, (int From, int To) band)
    {
        if (swapped.IsEmpty) return default;
        (int From, int To) above = (swapped.Y, Math.Min(swapped.Bottom, band.From)), below = (Math.Max(swapped.Y, band.To), swapped.Bottom);
        var (hasAbove, hasBelow) = (above.To > above.From, below.To > below.From);
        return hasAbove && hasBelow ? (swapped.Y, swapped.Bottom) : hasAbove ? above : hasBelow ? below : default;
    }
}
