namespace PetalSalon.Host.Drawing;

/// <summary>
/// The largest rectangle of a picture whose pixels are all fully opaque: whatever is drawn
/// under it there cannot show through, so a redraw may leave it out.
/// </summary>
public static class OpaqueArea
{
    /// <summary>In the picture's pixels; empty when no pixel is fully opaque.</summary>
    public static PixelRect Of(byte[] rgba, int width, int height)
    {
        // Row by row, how many fully opaque pixels stand in each column down to this row; the
        // widest rectangle under that skyline ending at the row, by a stack of rising heights.
        var heights = new int[width + 1];
        var starts = new int[width + 1];
        var stack = new int[width + 1];
        var best = new PixelRect(0, 0, 0, 0);
        for (var y = 0; y < height; y++)
        {
            var row = y * width * 4;
            for (var x = 0; x < width; x++) heights[x] = rgba[row + x * 4 + 3] == 255 ? heights[x] + 1 : 0;
            var depth = 0;
            for (var x = 0; x <= width; x++)
            {
                var start = x;
                while (depth > 0 && heights[stack[depth - 1]] >= heights[x])
                {
                    var top = stack[--depth];
                    var h = heights[top];
                    start = starts[top];
                    if ((long)h * (x - start) > best.Area) best = new PixelRect(start, y - h + 1, x - start, h);
                }
                starts[x] = start;
                stack[depth++] = x;
            }
        }
        return best;
    }
}
