using PetalSalon.Host.Hosting;
using PetalSalon.Host.Services;

namespace PetalSalon.HostTests;

public class ServicesTests
{
    [Theory]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    [InlineData("market://details?id=com.petal.salon", "https://play.google.com/store/apps/details?id=com.petal.salon")]
    [InlineData("http://example.org/", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("https://user:pw@example.org/", null)]
    [InlineData("https://example.org/\n--help", null)]
    [InlineData("market://details?id=com.x;rm -rf ~", null)]
    [InlineData("market://details?id=com.x&url=https://evil", null)]
    [InlineData("market://search?q=salon", null)]
    [InlineData("-oProxyCommand=x", null)]
    [InlineData("", null)]
    public void Only_https_and_store_links_may_leave_the_game(string url, string? opened)
    {
        Assert.Equal(opened, LinkPolicy.ToOpenable(url));
    }

    [Fact]
    public void The_opener_gets_the_address_as_one_argument_without_a_shell()
    {
        var info = DesktopUrlOpener.StartInfoFor("https://example.org/a b;c|d");
        Assert.False(info.UseShellExecute);
        Assert.Equal("xdg-open", info.FileName);
        Assert.Equal(["https://example.org/a b;c|d"], info.ArgumentList);
        Assert.Empty(info.Arguments);
    }

    [Fact]
    public void Headless_links_and_shares_are_logged_not_sent()
    {
        var log = new List<string>();
        new DesktopUrlOpener(log.Add, headless: true).Open("https://example.org/");
        new DesktopUrlOpener(log.Add, headless: true).Open("ftp://example.org/");
        new DesktopShareBridge(log.Add).ShareText("My look", "Look at my salon!", "Share with");
        Assert.Equal(["link not opened (headless): https://example.org/", "link refused: ftp://example.org/",
            "share \"My look\": Look at my salon!"], log);
    }

    [Theory]
    [InlineData(new[] { 0.0, 0.1, 0.2, 0.5, 0.9 }, 1)]
    [InlineData(new[] { 0.0, 1.0, 2.5 }, 3)]
    [InlineData(new[] { 0.0, 0.99, 1.0, 1.5, 2.1 }, 3)]
    public void Quick_taps_on_a_link_open_it_once_a_second(double[] seconds, int opened)
    {
        var log = new List<string>();
        var now = TimeSpan.Zero;
        var opener = new DesktopUrlOpener(log.Add, headless: true, () => now);
        foreach (var s in seconds)
        {
            now = TimeSpan.FromSeconds(s);
            opener.Open("https://example.org/rate");
        }
        Assert.Equal(opened, log.Count(l => l.StartsWith("link not opened (headless)")));
    }

    [Fact]
    public void A_write_that_fails_leaves_no_part_file()
    {
        using var scratch = new ScratchFolder();
        var path = scratch.File("shot.png");
        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write(new byte[100]);
            throw new IOException("No space left on device");
        }));
        Assert.Empty(Directory.GetFiles(scratch.Path));
    }

    [Theory]
    [InlineData("look.png", "/data/look.png")]
    [InlineData("/tmp/shots/x.png", "/tmp/shots/x.png")]
    [InlineData("shots/x.png", null)]
    public void A_bare_capture_name_goes_into_the_data_folder(string name, string? expected)
    {
        var capture = new DesktopScreenCapture("/data");
        capture.Capture(name);
        Assert.Equal([expected ?? Path.GetFullPath(name)], capture.TakePending());
        Assert.False(capture.HasPending);
    }
}
