namespace PetalSalon.Host.Drawing;

/// <summary>
/// Spreads the first drawing of a new scene over frames, where drawing the whole screen at once
/// would take longer than a frame (a large screen, drawn in software): once a scene's first frame
/// changes more than <see cref="FramePixels"/>, the rows from the change's top down are drawn whole
/// a band at a time, top to bottom, and the rows below the band keep the last picture until their turn.
/// </summary>
public sealed class BandedRedraw
{
    /// <summary>The most pixels a frame of the spread draws, besides a band's least share of the screen.</summary>
    public const long FramePixels = 1_000_000;

    /// <summary>The most frames a spread takes, however large the screen.</summary>
    public const int MaxFrames = 10;

    private readonly List<PixelRect> _regions = new();
    // Rows from here down still show an earlier frame; int.MaxValue when none do.
    private int _staleFrom = int.MaxValue;

    /// <summary>Whether rows are still to be drawn.</summary>
    public bool Spreading => _staleFrom != int.MaxValue;

    /// <summary>Drops a spread under way (the picture it was drawing into is gone).</summary>
    public void Reset() => _staleFrom = int.MaxValue;

    /// <summary>
    /// The regions to draw this frame: the changed ones as they are, or, during a spread, those
    /// above the rows still to draw and the next band of those rows.
    /// </summary>
    /// <param name="start">A spread may start here (a new scene's first frame, over a whole picture).</param>
    /// <param name="whole">Every row must be up to date after this frame (it is to be captured).</param>
    public IReadOnlyList<PixelRect> Take(IReadOnlyList<PixelRect> changed, int width, int height, bool start, bool whole)
    {
        if (!Spreading)
        {
            if (!start || whole || changed.Sum(r => r.Area) <= FramePixels) return changed;
            _staleFrom = changed.Min(r => r.Y);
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
}
