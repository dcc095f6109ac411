using PetalSalon.Host.Window;

namespace PetalSalon.HostTests;

public class WindowSizesTests
{
    [Theory]
    [InlineData(1920, 1080, 1536, 864)]
    [InlineData(3840, 2160, 3072, 1728)]
    // A tall portrait display: the width decides.
    [InlineData(1080, 1920, 864, 486)]
    // A very wide one: the height decides.
    [InlineData(5120, 1080, 1536, 864)]
    [InlineData(400, 300, 480, 270)]
    public void The_first_window_is_the_largest_16_by_9_in_most_of_the_display(int displayW, int displayH, int w, int h) =>
        Assert.Equal((w, h), WindowSizes.First(displayW, displayH));

    [Theory]
    [InlineData(2560, 1440, 1920, 1080, 1920, 1080)]
    [InlineData(16384, 16384, 1920, 1080, 1920, 1080)]
    [InlineData(2500, 900, 1920, 1080, 1920, 900)]
    [InlineData(100, 100, 1920, 1080, 480, 270)]
    public void A_window_past_the_display_or_under_the_smallest_is_brought_within(int w, int h, int displayW, int displayH, int fittedW, int fittedH) =>
        Assert.Equal((fittedW, fittedH), WindowSizes.Clamp(w, h, displayW, displayH));

    [Fact]
    public void A_window_that_fits_is_left_alone() => Assert.Null(WindowSizes.Clamp(1280, 720, 1920, 1080));
}
