using PetalSalon.Host.Drawing;

namespace PetalSalon.HostTests;

public class PixelBufferTests : IDisposable
{
    private readonly ScratchFolder _scratch = new();

    public void Dispose() => _scratch.Dispose();

    [Theory]
    [InlineData(100, 100)]
    [InlineData(85_000, 90_112)]
    [InlineData(131_072, 131_072)]
    [InlineData(131_073, 147_456)]
    [InlineData(200_000, 212_992)]
    // A 4K background fits the power of two just above it.
    [InlineData(3840 * 2160 * 4, 1 << 25)]
    public void Large_buffers_come_in_eighth_steps_between_powers_of_two(int length, int size) =>
        Assert.Equal(size, PixelBuffers.ClassOf(length));

    /// <summary>What a buffer of 131,072 bytes given back serves: lengths it fits without wasting more than a fifth of it.</summary>
    [Theory]
    [InlineData(131_072, true)]
    [InlineData(110_000, true)]
    [InlineData(104_858, true)]
    [InlineData(104_857, false)]
    [InlineData(131_073, false)]
    public void A_buffer_given_back_serves_the_next_length_that_fits_it(int asked, bool reused)
    {
        var buffers = new PixelBuffers(1 << 20);
        var given = buffers.Take(131_072);
        buffers.Give(given);
        var taken = buffers.Take(asked);
        Assert.Equal(reused, ReferenceEquals(given, taken));
        Assert.True(taken.Length >= asked);
    }

    [Fact]
    public void The_pool_keeps_no_more_than_was_ever_handed_out_at_once()
    {
        var buffers = new PixelBuffers(1 << 20);
        var (a, b) = (buffers.Take(131_072), buffers.Take(131_072));
        buffers.Give(a);
        buffers.Give(b);
        Assert.Equal(262_144, buffers.KeptBytes);
        // Neither fits: the new one would take kept and handed out past the peak, so the kept ones go.
        buffers.Take(200_000);
        Assert.Equal((0, PixelBuffers.ClassOf(200_000)), (buffers.KeptBytes, buffers.OutBytes));
    }

    [Fact]
    public void Buffers_kept_and_handed_out_stay_under_the_cap_and_each_is_handed_out_once()
    {
        var buffers = new PixelBuffers(300_000);
        var (a, b, c) = (buffers.Take(131_072), buffers.Take(131_072), buffers.Take(131_072));
        // While the pictures in flight take the whole cap, nothing is kept beside them.
        buffers.Give(a);
        Assert.Equal(0, buffers.KeptBytes);
        buffers.Give(b);
        // Given back twice, it would go to two pictures at once.
        buffers.Give(b);
        buffers.Give(buffers.Take(1000));
        Assert.Equal(131_072, buffers.KeptBytes);
        buffers.Give(c);
        Assert.Equal((262_144, 0), (buffers.KeptBytes, buffers.OutBytes));
        // A larger one given back pushes the cap: those given back longest ago go first.
        buffers.Give(buffers.Take(200_000));
        Assert.Equal(PixelBuffers.ClassOf(200_000), buffers.KeptBytes);
        var taken = buffers.Take(131_072);
        Assert.False(ReferenceEquals(taken, b) || ReferenceEquals(taken, c));
        // None fitting, a new one is made, and the kept one that would take the total past the cap goes.
        Assert.Equal((0, 131_072), (buffers.KeptBytes, buffers.OutBytes));
    }

    /// <summary>A raster is given back once, by whoever is done first: uploaded, or never taken (its work finishing later).</summary>
    [Fact]
    public void A_raster_gives_its_levels_back_once_even_when_it_is_made_after_no_one_wants_it()
    {
        var buffers = new PixelBuffers(1 << 20);
        PreparedRaster Made() => new(256, 256, new PixelRect(0, 0, 256, 128), [buffers.Take(131_072), buffers.Take(32_768)], default) { Buffers = buffers };

        var uploaded = Made();
        uploaded.Release();
        uploaded.Release();
        Assert.Equal(131_072, buffers.KeptBytes);

        var late = new TaskCompletionSource<PreparedRaster>();
        PreparedRaster.Abandon(late.Task);
        Assert.Equal(131_072, buffers.KeptBytes);
        var unwanted = Made();
        late.SetResult(unwanted);
        Assert.Equal(131_072, buffers.KeptBytes);
        Assert.Same(unwanted.Levels[0], buffers.Take(131_072));
    }

    /// <summary>
    /// A picture read back into a buffer longer than itself, and left unclear from the picture before,
    /// is written and read as its own pixels only: the cache serves it again and nothing of the old one shows.
    /// </summary>
    [Fact]
    public void The_cache_reads_and_writes_a_picture_in_a_longer_used_buffer_as_its_own_pixels()
    {
        var svg = _scratch.File("square.svg");
        File.WriteAllText(svg, """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 16 16" width="16" height="16"><rect x="1" y="1" width="14" height="14" fill="#3366CC"/></svg>""");
        var drawn = 0;
        Raster Draw(string p, int w, int h) { drawn++; return SvgRasterizer.Rasterise(p, w, h); }

        var made = new RasterCache(_scratch.File("cache"), buffers: Holding(170_000)).GetOrDraw(svg, 200, 200, Draw);
        Assert.True(made.Pixels.Length > made.Length && made.Length > PixelBuffers.PooledFrom);
        Assert.Equal(0xAB, made.Pixels[^1]);
        var again = new RasterCache(_scratch.File("cache"), buffers: Holding(170_000)).GetOrDraw(svg, 200, 200, Draw);
        Assert.Equal(1, drawn);
        Assert.Equal(0xAB, again.Pixels[^1]);
        var expected = SvgRasterizer.Rasterise(svg, 200, 200);
        Assert.True(again.Pixels.AsSpan(0, again.Length).SequenceEqual(ContentCrop.Copy(expected.Pixels, 200, again.Crop)));
    }

    // Buffers holding one used buffer of about that length, full of another picture's bytes.
    private static PixelBuffers Holding(int length)
    {
        var buffers = new PixelBuffers(1 << 22);
        var used = buffers.Take(length);
        Array.Fill(used, (byte)0xAB);
        buffers.Give(used);
        return buffers;
    }
}
