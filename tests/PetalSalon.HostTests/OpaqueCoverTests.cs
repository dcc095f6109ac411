using Microsoft.Xna.Framework;
using PetalSalon.Host.Drawing;

namespace PetalSalon.HostTests;

/// <summary>Layers left out of a redraw must be ones nothing of would show: under a fully opaque rectangle of a layer above.</summary>
public class OpaqueCoverTests
{
    // '#' fully opaque, '+' nearly, '.' clear.
    public static TheoryData<string, string[], (int X, int Y, int W, int H)> Pictures() => new()
    {
        { "blank", ["....", "...."], (0, 0, 0, 0) },
        { "all opaque", ["###", "###"], (0, 0, 3, 2) },
        { "a nearly opaque pixel breaks it", ["####", "#+##", "####"], (2, 0, 2, 3) },
        { "the wide bar of a cross", [".#..", "####", "####", ".#.."], (0, 1, 4, 2) },
        { "the tall part wins when larger", [".##.", ".##.", "####", ".##."], (1, 0, 2, 4) },
        { "a soft edge round a block", ["+++++", "+###+", "+###+", "+++++"], (1, 1, 3, 2) },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_opaque_area_is_the_largest_rectangle_of_fully_opaque_pixels(string what, string[] rows, (int X, int Y, int W, int H) expected)
    {
        var (w, h) = (rows[0].Length, rows.Length);
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                pixels[(y * w + x) * 4 + 3] = rows[y][x] switch { '#' => 255, '+' => 254, _ => 0 };
        Assert.Equal(new PixelRect(expected.X, expected.Y, expected.W, expected.H), OpaqueArea.Of(pixels, w, h));
        _ = what;
    }

    // A 200x100 canvas, opaque from (20,10) to (180,90), drawn unscaled with its centre at (500,300): at
    // scale 1 filtering reaches 5 canvas pixels, so it covers (425..575, 265..335) of the picture.
    private static readonly PixelRect Canvas = new(20, 10, 160, 80);

    public static TheoryData<string, DrawnItem, (int X, int Y, int W, int H)> Drawings() => new()
    {
        { "unscaled", Sprite(), (425, 265, 150, 70) },
        { "mirrored", Sprite() with { Scale = new Vector2(-1, 1) }, (425, 265, 150, 70) },
        { "cut at row 30", Sprite() with { Top = 30 }, (425, 285, 150, 50) },
        { "a wavy top 20 deep under row 30", Sprite() with { Top = 30, EdgeDip = 20 }, (425, 305, 150, 30) },
        { "half width shown", Sprite() with { VisibleWidth = 100 }, (425, 265, 70, 70) },
        { "drawn at half size", Sprite() with { Scale = new Vector2(0.5f, 0.5f) }, (464, 284, 72, 32) },
        { "see-through", Sprite() with { Colour = new Color(128, 128, 128, 128) }, (0, 0, 0, 0) },
        { "turned", Sprite() with { Rotation = 0.1f }, (0, 0, 0, 0) },
        { "rippling", Sprite() with { WaveAmplitude = 0.02f }, (0, 0, 0, 0) },
        { "too small to read its own texels", Sprite() with { Scale = new Vector2(0.1f, 0.1f) }, (0, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Drawings))]
    public void A_sprite_covers_its_opaque_area_taken_in_by_the_filters_reach(string what, DrawnItem drawn, (int X, int Y, int W, int H) expected)
    {
        Assert.Equal(new PixelRect(expected.X, expected.Y, expected.W, expected.H), OpaqueCover.Of(Canvas, 200, 100, drawn));
        _ = what;
    }

    // A 200x100 picture opaque all over, drawn as above.
    private static readonly PixelRect Whole = new(0, 0, 200, 100);

    public static TheoryData<string, (int X, int Y, int W, int H), DrawnItem, (int X, int Y, int W, int H)> Edges() => new()
    {
        { "on an atlas page, taken in on every side", (0, 0, 0, 0), Sprite(), (405, 255, 190, 90) },
        { "alone in its texture, right up to its edges", (0, 0, 200, 100), Sprite(), (400, 250, 200, 100) },
        { "placed a hair off whole pixels", (0, 0, 200, 100), Sprite() with { Centre = new Vector2(500.001f, 299.999f) }, (400, 250, 200, 100) },
        { "cut at row 30: the cut is no edge", (0, 0, 200, 100), Sprite() with { Top = 30 }, (400, 285, 200, 65) },
        { "half width shown: nor is the right side", (0, 0, 200, 100), Sprite() with { VisibleWidth = 100 }, (400, 250, 95, 100) },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void A_picture_alone_in_its_texture_covers_up_to_its_edges(string what, (int X, int Y, int W, int H) clamped, DrawnItem drawn, (int X, int Y, int W, int H) expected)
    {
        var edges = new PixelRect(clamped.X, clamped.Y, clamped.W, clamped.H);
        Assert.Equal(new PixelRect(expected.X, expected.Y, expected.W, expected.H), OpaqueCover.Of(Whole, 200, 100, drawn, edges));
        _ = what;
    }

    [Fact]
    public void A_tinted_sprite_still_covers_what_is_under_it()
    {
        Assert.False(OpaqueCover.Of(Canvas, 200, 100, Sprite() with { Colour = new Color(200, 120, 90, 255) }).IsEmpty);
    }

    private static DrawnItem Sprite() => new()
    {
        Centre = new Vector2(500, 300),
        Scale = Vector2.One,
        Colour = Color.White,
        VisibleWidth = 200,
    };

    // A salon in three layers and a label: the background covers everything, the face its middle, an eye sits on the face.
    private static readonly DrawnItem[] Salon =
    [
        Layer(new(0, 0, 400, 300), new(0, 0, 400, 300)),
        Layer(new(100, 50, 200, 200), new(120, 70, 160, 160)),
        Layer(new(150, 100, 30, 20), default),
        new DrawnItem { Text = "hi", Bounds = new(300, 260, 80, 30) },
    ];

    // The last figure is the layer drawn first, the one that may overwrite rather than blend (-1 when none covers it all).
    public static TheoryData<string, (int X, int Y, int W, int H), bool[], int> Regions() => new()
    {
        { "inside the face", (130, 150, 40, 40), [true, false, true, true], 1 },
        { "over the eye", (145, 95, 40, 30), [true, false, false, true], 1 },
        { "across the face's edge", (110, 150, 40, 40), [false, false, true, true], 0 },
        { "under the label", (310, 265, 20, 20), [false, true, true, false], 0 },
        { "past the picture", (400, 300, 20, 20), [true, true, true, true], -1 },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void Only_layers_under_an_opaque_one_above_are_left_out(string where, (int X, int Y, int W, int H) region, bool[] hidden, int bottom)
    {
        var found = new bool[Salon.Length];
        var area = new PixelRect(region.X, region.Y, region.W, region.H);
        Assert.Equal(bottom >= 0, new OpaqueCover().Find(Salon, area, found));
        Assert.Equal(hidden, found);
        if (bottom >= 0) Assert.Equal(bottom, OpaqueCover.Bottom(Salon, found, area));
        _ = where;
    }

    [Fact]
    public void A_background_under_many_small_opaque_layers_still_covers_the_region()
    {
        // Dress-up's customer and wardrobe: a dozen opaque layers above the background.
        var region = new PixelRect(0, 0, 3840, 2160);
        var items = new DrawnItem[13];
        items[0] = Layer(region, region);
        for (var i = 1; i < items.Length; i++) items[i] = Layer(new(i * 200, 500, 150, 150), new(i * 200 + 10, 510, 130, 130));
        var hidden = new bool[items.Length];
        Assert.True(new OpaqueCover().Find(items, region, hidden));
        Assert.Equal(0, OpaqueCover.Bottom(items, hidden, region));
    }

    // The last figure: whether the region's cover overwrites in a batch of its own rather than blending with the rest.
    public static TheoryData<string, (int W, int H), (int W, int H), float, bool> Overwriting() => new()
    {
        { "a whole 1280x720 screen", (1280, 720), (1280, 720), 0, true },
        { "a band of 1280x720", (1280, 80), (1280, 720), 0, true },
        { "a butterfly's tiles at 1280x720", (160, 128), (1280, 720), 0, false },
        { "just short of the fewest pixels", (400, 249), (1280, 720), 0, false },
        { "a butterfly's tiles at 3840x2160", (160, 128), (3840, 2160), 0, true },
        { "a whole 4K screen under a wavy top", (3840, 2160), (3840, 2160), 12, false },
    };

    [Theory]
    [MemberData(nameof(Overwriting))]
    public void A_cover_overwrites_in_a_large_region_or_on_a_large_screen(string what, (int W, int H) region, (int W, int H) screen, float dip, bool overwrites)
    {
        var cover = Layer(new(0, 0, screen.W, screen.H), new(0, 0, screen.W, screen.H)) with { EdgeDip = dip };
        Assert.Equal(overwrites, OpaqueCover.Overwrites(cover, new PixelRect(0, 0, region.W, region.H), (long)screen.W * screen.H));
        _ = what;
    }

    private static DrawnItem Layer(PixelRect bounds, PixelRect opaque) => new() { Bounds = bounds, Opaque = opaque };
}
