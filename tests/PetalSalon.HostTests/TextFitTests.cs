using PetalSalon.Host.Drawing;

namespace PetalSalon.HostTests;

/// <summary>A title drawn on a ribbon stays inside it at every window size.</summary>
public class TextFitTests : IDisposable
{
    private readonly TextDrawer _text = new(Path.Combine(TestContent.Root, TextDrawer.FontFile));

    public void Dispose() => _text.Dispose();

    [Theory]
    [InlineData(720)]  // 1280x720
    [InlineData(768)]
    [InlineData(900)]
    [InlineData(1080)]
    [InlineData(1441)] // an odd height: font sizes round differently
    [InlineData(2160)]
    public void A_title_too_wide_for_its_ribbon_is_drawn_smaller_to_fit(int windowHeight)
    {
        var pixelsPerUnit = windowHeight / 10f;
        var lineHeight = 1.25f * pixelsPerUnit;
        var ribbon = 5.0f * pixelsPerUnit;
        Assert.True(_text.MeasureWidth("Petal Salon", lineHeight) > ribbon, "the fixture should be too wide at its own size");
        var fitted = _text.FitLineHeight("Petal Salon", lineHeight, 1f, ribbon);
        Assert.InRange(_text.MeasureWidth("Petal Salon", fitted), ribbon * 0.95f, ribbon);
    }

    [Fact]
    public void A_title_that_fits_keeps_its_size()
    {
        Assert.Equal(40f, _text.FitLineHeight("Hi", 40f, 1f, 400f));
        Assert.Equal(40f, _text.FitLineHeight("Hi", 40f, 1f, float.PositiveInfinity));
    }

    [Fact]
    public void Text_of_every_size_is_made_from_few_font_sizes_each_a_little_larger()
    {
        var sizes = Enumerable.Range(1, 4000).Select(p => (Pixels: p, Size: TextDrawer.FontSize(p))).ToList();
        Assert.All(sizes.Where(s => s.Pixels <= 512), s => Assert.InRange(s.Size, s.Pixels, Math.Max(s.Pixels, (int)(s.Pixels * 1.13))));
        Assert.All(sizes.Where(s => s.Pixels > 512), s => Assert.Equal(512, s.Size));
        Assert.True(sizes.Select(s => s.Size).Distinct().Count() < 50, "a font size for nearly every pixel");
    }

    [Fact]
    public void A_kept_line_is_laid_out_again_when_its_text_size_or_room_changes()
    {
        var lines = new TextLines(_text);
        var asks = new[]
        {
            Line("Petal Salon", 60f, 1f, float.PositiveInfinity),
            Line("Petal Salon", 60f, 1f, float.PositiveInfinity), // the same ask, kept
            Line("Petal Salon", 60f, 1f, 200f),                    // less room: drawn smaller
            Line("Petal Salon", 90f, 1f, 200f),
            Line("Petal Salon", 90f, -1f, 200f),                   // mirrored
            Line("Duck Pond", 90f, -1f, 200f),
            Line("Petal Salon", 60f, 1f, float.PositiveInfinity),  // asked again after it was let go
        };
        foreach (var line in asks)
        {
            Assert.Equal(_text.Lay(line.Text, line.LineHeight, line.WidthScale, line.MaxWidth), lines.Lay(line));
            lines.EndFrame();
        }
    }

    private static TextLine Line(string text, float lineHeight, float widthScale, float maxWidth) =>
        new(text, lineHeight, widthScale, maxWidth, default, 0, default, 0, default);
}
