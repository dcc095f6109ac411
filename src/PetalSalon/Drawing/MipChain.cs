namespace PetalSalon.Host.Drawing;

/// <summary>
/// Halves premultiplied pixels with a 2x2 box filter, level by level, so sprites drawn small
/// stay smooth. Averaging premultiplied values keeps edges free of dark fringes.
/// </summary>
public static class MipChain
{
    public static (int Width, int Height, byte[] Pixels) Half(int width, int height, byte[] pixels)
    {
        var w = Math.Max(1, width / 2);
        var h = Math.Max(1, height / 2);
        var result = new byte[w * h * 4];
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
}
