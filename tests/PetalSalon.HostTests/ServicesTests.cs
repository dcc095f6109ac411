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
    [InlineData("market://details?id=YOUR_ID", "https://play.google.com/store/apps/details?id=YOUR_ID")]
    [InlineData("mailto:?subject=Share&body=Come%20and%20play%20https%3A%2F%2Fx.org", "mailto:?subject=Share&body=Come%20and%20play%20https%3A%2F%2Fx.org")]
    [InlineData("mailto:?subject=Hi&body=x&cc=evil@x.org", null)]
    [InlineData("mailto:?subject=Hi&body=a b", null)]
    [InlineData("appstream://com.petalstudio.PetalSalon", "appstream://com.petalstudio.PetalSalon")]
    [InlineData("appstream://PetalSalon", null)]
    [InlineData("appstream://com.x.y/../z", null)]
    [InlineData("appstream://com.x.y?search=z", null)]
    [InlineData("-oProxyCommand=x", null)]
    [InlineData("", null)]
    public void Only_https_store_software_centre_and_escaped_mail_links_may_leave_the_game(string url, string? opened)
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
    public void Headless_links_and_folders_are_logged_not_opened()
    {
        var log = new List<string>();
        new DesktopUrlOpener(log.Add, headless: true).Open("https://example.org/");
        new DesktopUrlOpener(log.Add, headless: true).Open("ftp://example.org/");
        new DesktopFolderOpener(log.Add, headless: true).Show("/home/kid/Pictures/Petal Salon");
        Assert.Equal(["link not opened (headless): https://example.org/", "link refused: ftp://example.org/",
            "folder not shown (headless): /home/kid/Pictures/Petal Salon"], log);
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
        var request = Assert.Single(capture.TakePending());
        Assert.Equal(expected ?? Path.GetFullPath(name), request.Path);
        Assert.Equal(name == "look.png", request.IsPhoto);
        Assert.False(capture.HasPending);
    }

    [Fact]
    public void Kept_photos_get_dated_names_and_never_replace_one_another()
    {
        var root = Directory.CreateTempSubdirectory("petal-kept-").FullName;
        try
        {
            var capture = new DesktopScreenCapture(root, () => Path.Combine(root, "Pictures", "Petal Salon"));
            var photo = Path.Combine(root, "screenshot.png");
            File.WriteAllText(photo, "first");
            var when = new DateTime(2026, 12, 23, 10, 30, 5);
            var first = capture.KeepCopy(photo, when);
            File.WriteAllText(photo, "second");
            var second = capture.KeepCopy(photo, when);
            Assert.EndsWith("petal-salon-2026-12-23-103005.png", first);
            Assert.EndsWith("petal-salon-2026-12-23-103005-2.png", second);
            Assert.Equal("first", File.ReadAllText(first!));
            Assert.Equal("second", File.ReadAllText(second!));
            Assert.Null(new DesktopScreenCapture(root).KeepCopy(photo, when));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>Where a photo's two writes can fail: the photo itself, or only its copy for the pictures folder.</summary>
    public static TheoryData<string, bool, string> PhotoWriteFaults => new()
    {
        { "the photo", false, "photo not written to" },
        { "the pictures folder", true, "its copy for the pictures folder was not written" },
    };

    [Theory]
    [MemberData(nameof(PhotoWriteFaults))]
    public void A_failed_write_is_reported_for_what_it_was_and_leaves_nothing_behind(string failing, bool saved, string logged)
    {
        var root = Directory.CreateTempSubdirectory("petal-kept-").FullName;
        try
        {
            var kept = Path.Combine(root, "Pictures", "Petal Salon");
            if (failing == "the pictures folder")
            {
                Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
                File.WriteAllText(kept, "a file where the folder should be");
            }
            var capture = new DesktopScreenCapture(root, () => kept);
            capture.Capture("screenshot.png");
            var log = new List<string>();
            var shown = new List<string>();
            capture.Save(capture.TakePending()[0],
                path => { if (failing == "the photo") throw new IOException("No space left on device"); File.WriteAllText(path, "photo"); },
                shown.Add, log.Add, new DateTime(2026, 12, 23, 10, 30, 5));
            Assert.Equal(saved, capture.LastSaved);
            Assert.Contains(log, l => l.Contains(logged));
            Assert.Equal(saved ? [Path.Combine(root, "screenshot.png")] : [], shown); // the game's buttons come back with the photo
            Assert.False(Directory.Exists(kept) && Directory.GetFiles(kept).Length > 0);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void A_copy_that_fails_on_a_full_disk_is_tried_once_and_leaves_no_truncated_file()
    {
        var root = Directory.CreateTempSubdirectory("petal-kept-").FullName;
        try
        {
            var kept = Path.Combine(root, "Pictures", "Petal Salon");
            var capture = new DesktopScreenCapture(root, () => kept);
            var photo = Path.Combine(root, "screenshot.png");
            File.WriteAllText(photo, "photo");
            var tries = 0;
            Assert.Throws<IOException>(() => capture.KeepCopy(photo, new DateTime(2026, 12, 23, 10, 30, 5), (_, to) =>
            {
                tries++;
                File.WriteAllText(to, "half a pho"); // the disk fills up part way
                throw new IOException("No space left on device");
            }));
            Assert.Equal(1, tries);
            Assert.Empty(Directory.GetFiles(kept));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
