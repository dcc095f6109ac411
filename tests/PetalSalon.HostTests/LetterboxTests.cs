using System.Numerics;
using PetalSalon.Host.Window;

namespace PetalSalon.HostTests;

public class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1000, 1000, 0, 219, 1000, 562)]   // tall: bars above and below
    [InlineData(2000, 720, 360, 0, 1280, 720)]    // wide: bars left and right
    [InlineData(641, 360, 0, 0, 640, 360)]
    public void Fits_the_game_screen_whole_and_centred(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new Letterbox(x, y, vw, vh), Letterbox.Fit(w, h));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    [InlineData(2000, 720)]
    [InlineData(3840, 2160)]
    public void Maps_the_pointer_through_the_same_transform_as_the_picture(int w, int h)
    {
        var box = Letterbox.Fit(w, h);
        foreach (var game in new[] { Vector2.Zero, new Vector2(1280, 720), new Vector2(640, 360), new Vector2(100, 650) })
        {
            var window = box.ToWindow(game);
            Assert.InRange(window.X, 0, w);
            Assert.InRange(window.Y, 0, h);
            Assert.True(Vector2.Distance(game, box.ToGame(window)) < 0.01f);
        }
        Assert.True(Vector2.Distance(new Vector2(640, 360), box.ToGame(new Vector2(w / 2f, h / 2f))) < 1f);
    }

    [Fact]
    public void Density_is_window_pixels_per_world_unit()
    {
        Assert.Equal(72f, Letterbox.Fit(1280, 720).PixelsPerUnit);
        Assert.Equal(108f, Letterbox.Fit(1920, 1080).PixelsPerUnit);
        Assert.Equal(72f, Letterbox.Fit(1280, 1280).PixelsPerUnit);
    }
}
