namespace PetalSalon.Host.Drawing;

/// <summary>
/// The parts of the picture that must be drawn again: marked on a grid of tiles, then gathered
/// into a few rectangles. Fewer, larger rectangles cost a little more filling but far fewer
/// passes, so neighbouring ones are joined until at most <see cref="MaxRects"/> remain.
/// </summary>
public sealed class DirtyRegions
{
    public const int Tile = 32;
    public const int MaxRects = 8;

    // Beyond this many runs the rows are joined first, so the final joining stays cheap.
    private const int ManyRects = 32;

    private readonly List<PixelRect> _rects = new();
    private readonly List<(int X0, int X1, int Row0, int Row1)> _open = new();
    private bool[] _tiles = [];
    private int _columns, _rows;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>A new picture size: everything is to be drawn.</summary>
    public void Resize(int width, int height)
    {
        (Width, Height) = (width, height);
        (_columns, _rows) = ((width + Tile - 1) / Tile, (height + Tile - 1) / Tile);
        _tiles = new bool[_columns * _rows];
        MarkAll();
    }

    public void MarkAll() => Array.Fill(_tiles, true);

    /// <summary>Marks every tile the rectangle touches; parts outside the picture are ignored.</summary>
    public void Mark(PixelRect area)
    {
        var shown = area.Intersect(new PixelRect(0, 0, Width, Height));
        if (shown.IsEmpty) return;
        for (var row = shown.Y / Tile; row <= (shown.Bottom - 1) / Tile; row++)
            Array.Fill(_tiles, true, row * _columns + shown.X / Tile, (shown.Right - 1) / Tile - shown.X / Tile + 1);
    }

    /// <summary>The rectangles covering every marked tile (clipped to the picture); the marks are cleared.</summary>
    public IReadOnlyList<PixelRect> Take()
    {
        _rects.Clear();
        Gather(joinRows: false);
        if (_rects.Count > ManyRects)
        {
            _rects.Clear();
            Gather(joinRows: true);
        }
        JoinClosest();
        Array.Clear(_tiles);
        return _rects;
    }

    /// <summary>Runs of marked tiles in each row, runs that repeat row after row joined into one rectangle.</summary>
    private void Gather(bool joinRows)
    {
        _open.Clear();
        for (var row = 0; row < _rows; row++)
        {
            var line = _tiles.AsSpan(row * _columns, _columns);
            var at = 0;
            while (at < _columns)
            {
                var start = line[at..].IndexOf(true);
                if (start < 0) break;
                start += at;
                var length = line[start..].IndexOf(false);
                var end = length < 0 ? _columns : start + length;
                if (joinRows)
                {
                    var last = line.LastIndexOf(true);
                    end = last + 1;
                }
                Extend(start, end, row);
                at = end;
            }
            // Rectangles not continued on this row are finished.
            for (var i = _open.Count - 1; i >= 0; i--)
                if (_open[i].Row1 <= row)
                {
                    Close(_open[i]);
                    _open.RemoveAt(i);
                }
        }
        foreach (var open in _open) Close(open);
    }

    private void Extend(int x0, int x1, int row)
    {
        for (var i = 0; i < _open.Count; i++)
            if (_open[i].X0 == x0 && _open[i].X1 == x1 && _open[i].Row1 == row)
            {
                _open[i] = (x0, x1, _open[i].Row0, row + 1);
                return;
            }
        _open.Add((x0, x1, row, row + 1));
    }

    private void Close((int X0, int X1, int Row0, int Row1) tiles)
    {
        var rect = new PixelRect(tiles.X0 * Tile, tiles.Row0 * Tile, (tiles.X1 - tiles.X0) * Tile, (tiles.Row1 - tiles.Row0) * Tile);
        _rects.Add(rect.Intersect(new PixelRect(0, 0, Width, Height)));
    }

    /// <summary>Joins the pair whose joined rectangle adds the least area, until few enough remain.</summary>
    private void JoinClosest()
    {
        while (_rects.Count > MaxRects)
        {
            var (best, a, b) = (long.MaxValue, 0, 1);
            for (var i = 0; i < _rects.Count; i++)
                for (var j = i + 1; j < _rects.Count; j++)
                {
                    var added = _rects[i].Union(_rects[j]).Area - _rects[i].Area - _rects[j].Area;
                    if (added < best) (best, a, b) = (added, i, j);
                }
            _rects[a] = _rects[a].Union(_rects[b]);
            _rects.RemoveAt(b);
        }
    }
}
