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

    // A 4K screen whose background is opaque but for a rim the filter may blend with the clear colour.
    private static readonly PixelRect Screen = new(0, 0, 3840, 2160);

    public static TheoryData<string, (int X, int Y, int W, int H), (int X, int Y, int W, int H), int> Splits() => new()
    {
        { "the whole screen over a background opaque but for its rim", (0, 0, 3840, 2160), (5, 5, 3830, 2150), 5 },
        { "a region wholly covered stays whole", (100, 100, 400, 300), (5, 5, 3830, 2150), 1 },
        { "a cover over the region's right side", (0, 0, 1000, 1000), (300, -50, 2000, 2000), 2 },
        { "a cover over its top left corner", (0, 0, 1000, 1000), (-10, -10, 900, 900), 3 },
        { "a cover over less than half stays one region", (0, 0, 1000, 1000), (0, 0, 400, 1000), 1 },
        { "a covered part too small for a pass of its own", (0, 0, 80, 80), (0, 0, 60, 60), 1 },
        { "no cover", (0, 0, 1000, 1000), (0, 0, 0, 0), 1 },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void A_region_is_cut_into_its_covered_part_and_the_strips_round_it(string what, (int X, int Y, int W, int H) region, (int X, int Y, int W, int H) cover, int count)
    {
        var (area, opaque) = (new PixelRect(region.X, region.Y, region.W, region.H), new PixelRect(cover.X, cover.Y, cover.W, cover.H));
        var parts = new PixelRect[5];
        Assert.Equal(count, OpaqueCover.Split(area, opaque, parts));
        if (count > 1) Assert.Equal(area.Intersect(opaque), parts[0]);
        // The parts tile the region: inside it, none overlapping, and as large together.
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(parts[i], parts[i].Intersect(area));
            for (var j = i + 1; j < count; j++) Assert.True(parts[i].Intersect(parts[j]).IsEmpty);
        }
        Assert.Equal(area.Area, parts.Take(count).Sum(p => p.Area));
        _ = what;
    }

    [Fact]
    public void A_region_is_cut_at_the_largest_opaque_part_in_it()
    {
        // A sky opaque over the top half, a panel lower down drawn over it.
        DrawnItem[] salon = [Layer(Screen, new(5, 5, 3830, 1000)), Layer(new(1000, 500, 1200, 1200), new(1100, 600, 1000, 1000))];
        Assert.Equal(new PixelRect(5, 5, 3830, 1000), OpaqueCover.Largest(salon, Screen));
        Assert.Equal(new PixelRect(1100, 600, 1000, 1000), OpaqueCover.Largest(salon, new(1000, 500, 1200, 1200)));
    }

    private static DrawnItem Layer(PixelRect bounds, PixelRect opaque) => new() { Bounds = bounds, Opaque = opaque };
}
