using PetalSalon.Host.Drawing;
using PetalSalon.Platform.Rendering;

namespace PetalSalon.HostTests;

public sealed class DrawnDensityTests : IDisposable
{
    private readonly ScratchFolder _scratch = new();

    public void Dispose() => _scratch.Dispose();

    /// <summary>The scale the scene names a picture at (null: not named), the scales it is then seen drawn at, and the share of the window's density it is made at.</summary>
    public static TheoryData<string, float?, float[], float> Shares => new()
    {
        { "drawn at its scene's scale, with a margin", 0.46f, [0.46f], 9 / 16f },
        { "a pressed button's small bounce needs nothing sharper", 0.46f, [0.47f, 0.44f], 9 / 16f },
        { "a tween growing it makes it sharper, and shrinking after keeps that", 0.46f, [0.6f, 0.8f, 0.3f], 15 / 16f },
        { "hidden at zero scale lowers nothing", 0.46f, [0f], 9 / 16f },
        { "never denser than the window", 0.9f, [1.3f], 1f },
        { "a picture its scene does not name is made at the window's density", null, [0.2f], 1f },
        { "a tiny one still gets a few pixels", 0.01f, [], 1 / 16f },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void A_picture_is_made_at_the_largest_scale_it_is_drawn_at(string what, float? planned, float[] drawn, float share)
    {
        var scales = planned is { } p ? new Dictionary<string, float> { ["pic"] = p } : new Dictionary<string, float>();
        var made = drawn.Aggregate(DrawnDensity.Share(scales, "pic"), DrawnDensity.Grown);
        Assert.True(Math.Abs(made - share) < 1e-5f, $"{what}: {made}");
    }

    [Fact]
    public async Task A_raster_made_for_one_scene_size_is_never_handed_to_a_scene_drawing_it_at_another()
    {
        var svg = _scratch.File("dot.svg");
        File.WriteAllText(svg, """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><circle cx="5" cy="5" r="5" fill="#f00"/></svg>""");
        var rasters = new SpriteRasters(new RasterCache(_scratch.File("cache")), _ => svg);
        var dot = new Sprite("dot", 1, 1);
        rasters.Prefetch([dot], 100, new Dictionary<string, float> { ["dot"] = 0.46f });

        var full = await rasters.Take(dot, 100);
        var small = await rasters.Take(dot, 100 * DrawnDensity.Share(0.46f));
        Assert.Equal((100, 100), (full.CanvasWidth, full.CanvasHeight));
        Assert.Equal((57, 57), (small.CanvasWidth, small.CanvasHeight));
    }

    /// <summary>Pictures of a 1280x720 window (world units each way) that fill their canvas, and whether the texture wants mip levels.</summary>
    public static TheoryData<string, float, float, bool> Held => new()
    {
        { "a background, the size of the window", 2 * Camera.HalfWidth, 2 * Camera.HalfHeight, false },
        { "a customer, drawn smaller at times", 4, 7, true },
        { "a button", 1.5f, 1.5f, true },
    };

    [Theory]
    [MemberData(nameof(Held))]
    public async Task What_a_raster_holds_while_it_waits_is_no_more_than_the_cap_counts_for_it(string what, float width, float height, bool mipmapped)
    {
        var svg = _scratch.File("full.svg");
        File.WriteAllText(svg, """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10" preserveAspectRatio="none"><rect width="10" height="10" fill="#f0c"/></svg>""");
        var rasters = new SpriteRasters(new RasterCache(_scratch.File("cache")), _ => svg);
        var sprite = new Sprite("pic", width, height);
        const float density = 72;

        var raster = await rasters.Take(sprite, density);
        // The pixels each level holds; its buffer may run longer (a size class of PixelBuffers).
        var held = Enumerable.Range(0, raster.Levels.Length).Sum(level => raster.Levels[level].Length == 0 ? 0L : raster.LevelBytes(level));
        Assert.True(held <= SpriteRasters.HeldBytesOf(sprite, density), $"{what}: holds {held} B, counted as {SpriteRasters.HeldBytesOf(sprite, density)} B");
        Assert.Equal(mipmapped, !SpriteRasters.IsWindowSized(raster.CanvasWidth, raster.CanvasHeight, density));
        // What the texture and its preview read is all there.
        var read = mipmapped ? Enumerable.Range(0, raster.Levels.Length) : [0, .. Enumerable.Range(SpriteTextures.PreviewLevel, raster.Levels.Length - SpriteTextures.PreviewLevel)];
        Assert.All(read, level => Assert.InRange(raster.Levels[level].Length, raster.LevelBytes(level), int.MaxValue));
    }
}
