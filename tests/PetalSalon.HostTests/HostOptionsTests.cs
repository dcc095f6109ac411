using PetalSalon.Host.Cli;

namespace PetalSalon.HostTests;

public class HostOptionsTests
{
    [Theory]
    [InlineData("unknown option \"--fast\"", "--fast")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number", "--frames", "0")]
    [InlineData("--seed needs a whole number", "--seed", "x")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "1280")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "10x10")]
    [InlineData("--capture-at needs FRAME:PATH", "--capture-at", "/tmp/x.png")]
    [InlineData("--capture-at needs FRAME:PATH", "--capture-at", "5:")]
    [InlineData("no script file", "--script", "/no/such/script.jsonl")]
    [InlineData("no content folder", "--content", "/no/such/folder")]
    public void Refuses_bad_command_lines_with_a_reason(string reason, params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => HostOptions.Parse(args));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Reads_every_option()
    {
        var script = Path.GetTempFileName();
        var o = HostOptions.Parse(["--headless", "--script", script, "--scene", "4", "--seed", "-7", "--mute", "--fullscreen",
            "--window", "1920x1080", "--data-dir", "/tmp/d", "--frames", "90", "--stats", "--capture-at", "10:a.png", "--capture-at", "0:/tmp/b.png"]);
        Assert.True(o.Headless && o.Mute && o.Fullscreen && o.Stats && o.SeedGiven);
        Assert.Equal((script, 4, -7, 1920, 1080, "/tmp/d", 90L), (o.Script, o.Scene, o.Seed, o.Width, o.Height, o.DataDir, o.Frames));
        Assert.Equal([new TimedCapture(10, "a.png"), new TimedCapture(0, "/tmp/b.png")], o.Captures);
    }

    [Fact]
    public void Defaults_to_a_1280x720_window_that_runs_until_closed()
    {
        var o = HostOptions.Parse([]);
        Assert.Equal((false, 1280, 720, (long?)null, false), (o.Headless, o.Width, o.Height, o.Frames, o.SeedGiven));
    }
}
