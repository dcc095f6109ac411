namespace PetalSalon.Host.Drawing;

/// <summary>
/// Halves premultiplied pixels with a 2x2 box filter, level by level, so sprites drawn small
/// stay smooth. Averaging premultiplied values keeps edges free of dark fringes. Every pixel of a
/// level is written, so its array is not cleared first. Given <see cref="PixelBuffers"/>, a level
/// comes from them and may run past its pixels; otherwise its array is exactly their length.
/// </summary>
public static class MipChain
{
    public static (int Width, int Height, byte[] Pixels) Half(int width, int height, byte[] pixels, PixelBuffers? into = null)
    {
        var w = Math.Max(1, width / 2);
        var h = Math.Max(1, height / 2);
        var result = Level(w, h, into);
        for (var y = 0; y < h; y++)
        {
            var y0 = Math.Min(2 * y, height - 1) * width;
            var y1 = Math.Min(2 * y + 1, height - 1) * width;
            for (var x = 0; x < w; x++)
            {
                var x0 = Math.Min(2 * x, width - 1);
                var x1 = Math.Min(2 * x + 1, width - 1);
                int a = (y0 + x0) * 4, b = (y0 + x1) * 4, c = (y1 + x0) * 4, d = (y1 + x1) * 4;
                var o = (y * w + x) * 4;
                for (var k = 0; k < 4; k++)
                    result[o + k] = (byte)((pixels[a + k] + pixels[b + k] + pixels[c + k] + pixels[d + k] + 2) >> 2);
            }
        }
        return (w, h, result);
    }

    /// <summary>
    /// The level <paramref name="levels"/> below, straight from these pixels (each the average of the
    /// same pixels <see cref="Half"/> would reach in turn), so the levels between are never made.
    /// </summary>
    public static (int Width, int Height, byte[] Pixels) Down(int width, int height, byte[] pixels, int levels, PixelBuffers? into = null)
    {
        var (columns, w) = Sources(width, levels);
        var (rows, h) = Sources(height, levels);
        var side = 1 << levels;
        var result = Level(w, h, into);
        Span<int> sum = stackalloc int[4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                sum.Clear();
                for (var dy = 0; dy < side; dy++)
                {
                    var row = rows[y * side + dy] * width;
                    for (var dx = 0; dx < side; dx++)
                    {
                        var at = (row + columns[x * side + dx]) * 4;
                        for (var k = 0; k < 4; k++) sum[k] += pixels[at + k];
                    }
                }
                var o = (y * w + x) * 4;
                for (var k = 0; k < 4; k++) result[o + k] = (byte)((sum[k] + side * side / 2) / (side * side));
            }
        }
        return (w, h, result);
    }

    private static byte[] Level(int width, int height, PixelBuffers? into) =>
        into?.Take(width * height * 4) ?? GC.AllocateUninitializedArray<byte>(width * height * 4);

    /// <summary>Along one side: for each pixel that many levels down, the 2^levels pixels of this level it averages, and how many there are.</summary>
    private static (int[] Sources, int Count) Sources(int length, int levels)
    {
        int[] sources = [.. Enumerable.Range(0, length)];
        for (var level = 0; level < levels; level++)
        {
            var (count, half) = (sources.Length >> level, Math.Max(1, (sources.Length >> level) / 2));
            var span = 1 << level;
            var next = new int[half * span * 2];
            for (var x = 0; x < half; x++)
            {
                Array.Copy(sources, Math.Min(2 * x, count - 1) * span, next, 2 * x * span, span);
                Array.Copy(sources, Math.Min(2 * x + 1, count - 1) * span, next, (2 * x + 1) * span, span);
            }
            sources = next;
        }
        return (sources, sources.Length >> levels);
    }
}
