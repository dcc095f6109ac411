namespace PetalSalon.HostTests;

/// <summary>The game as a process: exit codes and messages a person or CI sees.</summary>
public class CommandLineTests : IDisposable
{
    private readonly ScratchFolder _scratch = new();

    public void Dispose() => _scratch.Dispose();

    private string Script(string text)
    {
        var path = _scratch.File($"script{Guid.NewGuid():N}.jsonl");
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData(2, "unknown option \"--bogus\"", "--bogus")]
    [InlineData(2, "no script file", "--headless", "--script", "/no/such.jsonl")]
    [InlineData(2, "no content folder", "--headless", "--content", "/no/such/content")]
    [InlineData(0, "Usage: PetalSalon", "--help")]
    public void Explains_a_bad_start(int exitCode, string message, params string[] args)
    {
        var run = HostProcess.Run(args);
        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(message, run.Output + run.Errors);
    }

    [Fact]
    public void The_version_is_the_one_the_build_sets()
    {
        var run = HostProcess.Run(["--version"]);
        Assert.Equal((0, $"Petal Salon {PetalSalon.Host.Hosting.AppIdentity.Version}"), (run.ExitCode, run.Output.Trim()));
        Assert.Matches(@"^\d+\.\d+\.\d+$", PetalSalon.Host.Hosting.AppIdentity.Version);
    }

    [Fact]
    public void Refuses_to_open_a_window_without_a_display()
    {
        var run = HostProcess.Run(["--frames", "1"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("no display", run.Errors);
    }

    [Fact]
    public void Bad_content_is_named_and_ends_the_start()
    {
        var content = Directory.CreateDirectory(_scratch.File("content"));
        Directory.CreateDirectory(Path.Combine(content.FullName, "art"));
        Directory.CreateDirectory(Path.Combine(content.FullName, "scenes"));
        File.WriteAllText(Path.Combine(content.FullName, "scenes", "scenes.json"), "{ not json");
        var run = HostProcess.Run(["--headless", "--content", content.FullName, "--frames", "1"]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("scenes.json", run.Errors);
    }

    /// <summary>Starts that once crashed with a stack trace, fell back to an invisible window or threw: each is one clear line now.</summary>
    [Theory]
    [InlineData("empty data folder", 2, "--data-dir needs a value")]
    [InlineData("dead display", 2, "no screen to show the game on")]
    [InlineData("dead display, x11 forced", 2, "cannot open a window")]
    [InlineData("missing font", 2, "Comfortaa-Bold.ttf: file not found")]
    [InlineData("broken font", 2, "Comfortaa-Bold.ttf: not a font")]
    public void A_hostile_start_ends_with_one_clear_line(string name, int exitCode, string says)
    {
        var content = CopyOfContent();
        var args = new List<string> { "--content", content, "--data-dir", _scratch.Path, "--frames", "2" };
        if (name == "empty data folder") args.AddRange(["--data-dir", ""]);
        var font = Path.Combine(content, "fonts", "Comfortaa-Bold.ttf");
        if (name == "missing font") File.Delete(font);
        if (name == "broken font") File.WriteAllBytes(font, new byte[4096]);
        // No X server listens on display 77: a dead display, and the fonts are checked before the window opens.
        var run = HostProcess.Run(args, new Dictionary<string, string?>
        {
            ["DISPLAY"] = ":77", ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = name.EndsWith("x11 forced") ? "x11" : null,
        });
        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(says, run.Errors);
        Assert.DoesNotContain("   at ", run.Output + run.Errors);
    }

    private string CopyOfContent()
    {
        var to = _scratch.File("content");
        foreach (var file in Directory.EnumerateFiles(TestContent.Root, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(to, Path.GetRelativePath(TestContent.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return to;
    }

    [Theory]
    [InlineData(0, "script passed", """{"do":"wait","seconds":0.5}""", """{"do":"expect","scene":0}""")]
    [InlineData(1, "saw: scene is 0", """{"do":"expect","scene":3}""")]
    [InlineData(2, "unknown command", """{"do":"dance"}""")]
    public void A_headless_script_run_reports_its_outcome(int exitCode, string said, params string[] lines)
    {
        var run = HostProcess.Run(["--headless", "--data-dir", _scratch.Path, "--script", Script(string.Join('\n', lines))]);
        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(said, run.Output + run.Errors);
    }

    [Fact]
    public void The_measuring_mode_prints_one_figure_a_line()
    {
        var run = HostProcess.Run(["--headless", "--frames", "120", "--stats", "--data-dir", _scratch.Path]);
        Assert.Equal(0, run.ExitCode);
        foreach (var figure in new[] { "frames: 120", "step ms median: ", "step ms p99: ", "draw ms median: ", "allocated bytes per frame",
                     "gc gen0: ", "peak working set MB: ", "after load 1 (scene 0)" })
            Assert.Contains(run.Output.Split('\n'), line => line.StartsWith(figure));
    }
}
