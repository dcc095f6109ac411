using PetalSalon.Host.Drawing;
using PetalSalon.Host.Services;
using SkiaSharp;

namespace PetalSalon.HostTests;

public class RasterTests : IDisposable
{
    private readonly ScratchFolder _scratch = new();

    public void Dispose() => _scratch.Dispose();

    [Fact]
    public void Pictures_are_drawn_premultiplied_at_the_asked_size()
    {
        var raster = SvgRasterizer.Rasterise(TestContent.Art("fx/bubble"), 40, 40);
        Assert.Equal((40, 40, 40 * 40 * 4), (raster.Width, raster.Height, raster.Pixels.Length));
        var px = raster.Pixels;
        var partlyClear = 0;
        for (var i = 0; i < px.Length; i += 4)
        {
            Assert.True(px[i] <= px[i + 3] && px[i + 1] <= px[i + 3] && px[i + 2] <= px[i + 3], "colour above alpha: not premultiplied");
            if (px[i + 3] is > 0 and < 255) partlyClear++;
        }
        Assert.True(partlyClear > 0);
        // The corner of a round bubble is clear.
        Assert.Equal(0, px[3]);
    }

    /// <summary>A picture that points outside itself is refused before Skia sees it: no connection is made, no file read.</summary>
    [Theory]
    [InlineData("<image href=\"http://127.0.0.1:{port}/x.png\" width=\"9\" height=\"9\"/>")]
    [InlineData("<image xlink:href=\"http://127.0.0.1:{port}/x.png\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"9\" height=\"9\"/>")]
    [InlineData("<rect width=\"9\" height=\"9\" style=\"fill:url(http://127.0.0.1:{port}/p.svg#g)\"/>")]
    [InlineData("<style>@import url(http://127.0.0.1:{port}/s.css);</style>")]
    [InlineData("<style><![CDATA[rect { fill: url(http://127.0.0.1:{port}/p.svg#g) }]]></style>")]
    [InlineData("<use href=\"file:///etc/hostname#x\"/>")]
    public void Drawing_never_reaches_outside_the_picture(string element)
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            var path = _scratch.File("outside.svg");
            File.WriteAllText(path, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"20\" height=\"20\">{element.Replace("{port}", port.ToString())}</svg>");
            var error = Assert.Throws<PetalSalon.Platform.Content.ContentException>(() => SvgRasterizer.Rasterise(path, 20, 20));
            Assert.Contains("outside the picture", error.Message);
            Assert.False(listener.Pending(), "the picture made a connection");
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public void The_loading_screen_is_drawn_in_its_own_colours()
    {
        var raster = SvgRasterizer.Rasterise(TestContent.Art("bg/loading"), 128, 72);
        var top = PixelAt(raster.Pixels, 128, 64, 1);
        // The top of the sky gradient is #FFE3EA.
        Assert.True(ColourDistance(top, (0xFF, 0xE3, 0xEA)) < 16, $"top centre is {top}");
    }

    [Fact]
    public void The_disk_cache_serves_a_second_start_and_notices_a_changed_picture()
    {
        var svg = _scratch.File("dot.svg");
        File.WriteAllText(svg, Circle("#FF0000"));
        var cache = new RasterCache(_scratch.File("cache"));
        var drawn = 0;
        Raster Draw(string p, int w, int h) { drawn++; return SvgRasterizer.Rasterise(p, w, h); }

        var first = cache.GetOrDraw(svg, 16, 16, Draw);
        var again = new RasterCache(cache.Folder).GetOrDraw(svg, 16, 16, Draw);
        Assert.Equal(1, drawn);
        Assert.Equal(first.Pixels, again.Pixels);
        Assert.False(first.Opaque.IsEmpty);
        Assert.Equal((first.Crop, first.Opaque), (again.Crop, again.Opaque));

        cache.GetOrDraw(svg, 32, 32, Draw);
        Assert.Equal(2, drawn);

        File.WriteAllText(svg, Circle("#0000FF"));
        var blue = cache.GetOrDraw(svg, 16, 16, Draw);
        Assert.Equal(3, drawn);
        Assert.True(PixelAt(blue.Pixels, 16, 8, 8).B > 200);
        // Drawing ahead into the cache draws a picture once; asking for it afterwards reads it back.
        cache.Ensure(svg, 24, 24, Draw);
        cache.Ensure(svg, 24, 24, Draw);
        cache.GetOrDraw(svg, 24, 24, Draw);
        Assert.Equal(4, drawn);
    }

    [Fact]
    public void Entries_a_package_ships_serve_a_first_start_for_their_size_and_picture_only()
    {
        var svg = _scratch.File("dot.svg");
        File.WriteAllText(svg, Circle("#FF0000"));
        var shipped = new RasterCache(_scratch.File("shipped"));
        var made = shipped.GetOrDraw(svg, 16, 16, SvgRasterizer.Rasterise);
        var cache = new RasterCache(_scratch.File("cache"), shipped: shipped.Folder);
        Assert.False(cache.IsEmpty);
        Assert.True(new RasterCache(_scratch.File("nothing"), shipped: _scratch.File("none")).IsEmpty);
        var drawn = 0;
        Raster Draw(string p, int w, int h) { drawn++; return SvgRasterizer.Rasterise(p, w, h); }

        Assert.Equal(made.Pixels, cache.GetOrDraw(svg, 16, 16, Draw).Pixels);
        Assert.Equal(0, drawn);
        cache.GetOrDraw(svg, 32, 32, Draw);
        Assert.Equal(1, drawn);
        // A picture changed since the package was made is drawn anew, not taken from what it ships.
        File.WriteAllText(svg, Circle("#0000FF"));
        Assert.True(PixelAt(cache.GetOrDraw(svg, 16, 16, Draw).Pixels, 16, 8, 8).B > 200);
        Assert.Equal(2, drawn);
    }

    /// <summary>A cache entry that cannot be read is drawn afresh; one that is no file at all (a FIFO would hold its reader for ever) is not even opened.</summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("FIFO")]
    [InlineData("folder")]
    public async Task A_damaged_cache_entry_is_drawn_afresh(string damage)
    {
        var svg = _scratch.File("dot.svg");
        File.WriteAllText(svg, Circle("#00FF00"));
        var cache = new RasterCache(_scratch.File("cache"));
        var good = cache.GetOrDraw(svg, 16, 16, SvgRasterizer.Rasterise);
        foreach (var entry in Directory.GetFiles(cache.Folder))
        {
            File.Delete(entry);
            if (damage == "garbage") File.WriteAllBytes(entry, [1, 2, 3]);
            if (damage == "folder") Directory.CreateDirectory(entry);
            if (damage == "FIFO") using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", entry)) mkfifo.WaitForExit();
        }
        var drawn = 0;
        var redraw = Task.Run(() => cache.GetOrDraw(svg, 16, 16, (p, w, h) => { drawn++; return SvgRasterizer.Rasterise(p, w, h); }));
        Assert.True(await Task.WhenAny(redraw, Task.Delay(TimeSpan.FromSeconds(60))) == redraw, "the cache waited on its entry");
        Assert.Equal(1, drawn);
        Assert.Equal(good.Pixels, (await redraw).Pixels);
    }

    [Theory]
    [InlineData(4, 4, 2, 2)]
    [InlineData(5, 3, 2, 1)]
    [InlineData(1, 7, 1, 3)]
    public void Mip_levels_halve_like_the_graphics_device_expects(int w, int h, int halfW, int halfH)
    {
        var (hw, hh, pixels) = MipChain.Half(w, h, new byte[w * h * 4]);
        Assert.Equal((halfW, halfH, halfW * halfH * 4), (hw, hh, pixels.Length));
    }

    [Theory]
    [InlineData(16, 12)]
    [InlineData(11, 5)]
    [InlineData(3, 9)]
    public void A_level_made_straight_from_the_picture_matches_halving_it_twice(int w, int h)
    {
        var pixels = new byte[w * h * 4];
        new Random(w * 31 + h).NextBytes(pixels);
        var (w1, h1, half) = MipChain.Half(w, h, pixels);
        var twice = MipChain.Half(w1, h1, half);
        var down = MipChain.Down(w, h, pixels, 2);
        Assert.Equal((twice.Width, twice.Height), (down.Width, down.Height));
        // Rounded once instead of twice.
        Assert.All(twice.Pixels.Zip(down.Pixels), p => Assert.InRange(p.First - p.Second, -1, 1));
    }

    [Fact]
    public void Mip_levels_average_premultiplied_pixels()
    {
        // An opaque white pixel beside three clear ones: a quarter-strength white, not grey fringe.
        byte[] pixels = [255, 255, 255, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        Assert.Equal([64, 64, 64, 64], MipChain.Half(2, 2, pixels).Pixels);
    }

    [Fact]
    public void Captures_are_opaque_pngs_that_replace_an_earlier_file()
    {
        var path = _scratch.File("shots/look.png");
        PngWriter.WriteOpaque(path, [10, 20, 30, 0, 200, 100, 50, 128], 2, 1);
        PngWriter.WriteOpaque(path, [1, 2, 3, 4, 5, 6, 7, 8], 2, 1);
        using var bitmap = SKBitmap.Decode(path);
        Assert.Equal((2, 1), (bitmap.Width, bitmap.Height));
        Assert.Equal(new SKColor(1, 2, 3, 255), bitmap.GetPixel(0, 0));
        Assert.Equal(new SKColor(5, 6, 7, 255), bitmap.GetPixel(1, 0));
        Assert.Equal(["look.png"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    private static string Circle(string fill) =>
        $"""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 16 16" width="16" height="16"><circle cx="8" cy="8" r="7" fill="{fill}"/></svg>""";

    internal static (byte R, byte G, byte B) PixelAt(byte[] rgba, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    internal static int ColourDistance((byte R, byte G, byte B) a, (int R, int G, int B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
}
