using PetalSalon.Host.Drawing;

namespace PetalSalon.HostTests;

/// <summary>Cropped rasters must draw exactly like the full canvas: same texels at every mip level the grid covers.</summary>
public class CropTests
{
    private const int G = ContentCrop.Grid;

    // A 100x80 canvas with one opaque block; the crop keeps a clear grid cell around it, or the canvas edge it touches.
    public static TheoryData<string, (int X, int Y, int W, int H), (int X, int Y, int W, int H)> Blocks() => new()
    {
        { "in the middle", (40, 30, 10, 5), (16, 0, 64, 64) },
        { "at a grid line", (32, 32, 16, 16), (16, 16, 48, 48) },
        { "touching the top left", (0, 0, 3, 3), (0, 0, 32, 32) },
        { "touching the bottom right", (95, 70, 5, 10), (64, 48, 36, 32) },
        { "the whole canvas", (0, 0, 100, 80), (0, 0, 100, 80) },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void The_crop_keeps_the_visible_pixels_with_a_clear_margin_on_the_grid(string where, (int X, int Y, int W, int H) block, (int X, int Y, int W, int H) expected)
    {
        var pixels = Canvas(100, 80, block);
        Assert.Equal(new PixelRect(expected.X, expected.Y, expected.W, expected.H), ContentCrop.Of(pixels, 100, 80));
        _ = where;
    }

    [Fact]
    public void A_blank_picture_keeps_nothing()
    {
        Assert.True(ContentCrop.Of(new byte[20 * 20 * 4], 20, 20).IsEmpty);
    }

    [Fact]
    public void Mip_levels_of_the_crop_are_the_full_canvas_levels_cut_at_the_same_place()
    {
        const int w = 256, h = 192;
        var random = new Random(3);
        var pixels = Canvas(w, h, (70, 50, 90, 60));
        for (var i = 0; i < pixels.Length; i += 4)
            if (pixels[i + 3] != 0) pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = (byte)random.Next(1, 256);
        var crop = ContentCrop.Of(pixels, w, h);
        (int W, int H, byte[] Pixels) full = (w, h, pixels), cut = (crop.Width, crop.Height, ContentCrop.Copy(pixels, w, crop));
        for (int level = 1, step = 2; step <= G; level++, step *= 2)
        {
            full = MipChain.Half(full.W, full.H, full.Pixels);
            cut = MipChain.Half(cut.W, cut.H, cut.Pixels);
            var atLevel = new PixelRect(crop.X / step, crop.Y / step, cut.W, cut.H);
            Assert.True(ContentCrop.Copy(full.Pixels, full.W, atLevel).AsSpan().SequenceEqual(cut.Pixels), $"level {level} differs");
        }
    }

    private static byte[] Canvas(int width, int height, (int X, int Y, int W, int H) block)
    {
        var pixels = new byte[width * height * 4];
        for (var y = block.Y; y < block.Y + block.H; y++)
            for (var x = block.X; x < block.X + block.W; x++)
                pixels.AsSpan((y * width + x) * 4, 4).Fill(255);
        return pixels;
    }
}
