using PetalSalon.Host.Drawing;

namespace PetalSalon.HostTests;

public class DirtyRegionsTests
{
    private const int W = 1280, H = 720;

    public static TheoryData<string, (int X, int Y, int W, int H)[]> Marks => new()
    {
        { "nothing", [] },
        { "one small mark", [(100, 100, 10, 10)] },
        { "a mark across the corner of the picture", [(-50, -50, 100, 100)] },
        { "a mark wholly outside", [(2000, 100, 10, 10)] },
        { "a tool's old and new places", [(300, 300, 110, 130), (320, 290, 110, 130)] },
        { "two far apart", [(10, 10, 40, 40), (1200, 650, 60, 60)] },
        { "the whole picture and more", [(-10, -10, W + 20, H + 20)] },
        { "bubbles everywhere", Enumerable.Range(0, 300).Select(i => (i * 97 % W, i * 53 % H, 24, 24)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void Every_marked_pixel_is_in_a_few_rectangles_inside_the_picture(string what, (int X, int Y, int W, int H)[] marks)
    {
        var regions = new DirtyRegions();
        regions.Resize(W, H);
        regions.Take();
        foreach (var m in marks) regions.Mark(new PixelRect(m.X, m.Y, m.W, m.H));
        var rects = regions.Take().ToList();

        Assert.True(rects.Count <= DirtyRegions.MaxRects, $"{what}: {rects.Count} rectangles");
        Assert.All(rects, r => Assert.Equal(r, r.Intersect(new PixelRect(0, 0, W, H))));
        foreach (var m in marks)
        {
            var inside = new PixelRect(m.X, m.Y, m.W, m.H).Intersect(new PixelRect(0, 0, W, H));
            for (var y = inside.Y; y < inside.Bottom; y += 3)
                for (var x = inside.X; x < inside.Right; x += 3)
                    Assert.True(rects.Any(r => x >= r.X && x < r.Right && y >= r.Y && y < r.Bottom), $"{what}: ({x}, {y}) not redrawn");
        }
        if (marks.Length == 0) Assert.Empty(rects);
        // Small changes stay small.
        if (what == "one small mark") Assert.Equal(DirtyRegions.Tile * DirtyRegions.Tile, rects.Sum(r => r.Width * r.Height));
        Assert.Empty(regions.Take());
    }

    [Fact]
    public void A_new_size_draws_everything_once()
    {
        var regions = new DirtyRegions();
        regions.Resize(100, 50);
        Assert.Equal([new PixelRect(0, 0, 100, 50)], regions.Take());
        Assert.Empty(regions.Take());
    }
}
