using PetalSalon.Platform.Content;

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
    [InlineData("broken font, headless", 2, "Comfortaa-Bold.ttf: not a font")]
    [InlineData("font cut short, headless", 2, "Comfortaa-Bold.ttf: not a font the game can read: its")]
    public void A_hostile_start_ends_with_one_clear_line(string name, int exitCode, string says)
    {
        var content = CopyOfContent();
        var args = new List<string> { "--content", content, "--data-dir", _scratch.Path, "--frames", "2" };
        if (name == "empty data folder") args.AddRange(["--data-dir", ""]);
        var font = Path.Combine(content, "fonts", "Comfortaa-Bold.ttf");
        if (name == "missing font") File.Delete(font);
        if (name.StartsWith("broken font")) File.WriteAllBytes(font, new byte[4096]);
        if (name.StartsWith("font cut short")) File.WriteAllBytes(font, File.ReadAllBytes(font)[..50_000]);
        if (name.EndsWith("headless")) args.Add("--headless");
        // A display no server listens on, and the fonts are checked before the window opens.
        using var display = DeadDisplay.Claim();
        var run = HostProcess.Run(args, new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = name.EndsWith("x11 forced") ? "x11" : null,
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

    /// <summary>
    /// Paths that once hung the start, streamed memory away, replaced a device with a file or made
    /// folders nobody asked for, and script lines the runner could not play: each ends the start
    /// with exit 2 and one line naming the path, and leaves the path as it was.
    /// </summary>
    [Theory]
    [InlineData("script is a FIFO", "is a FIFO")]
    [InlineData("script plays a FIFO", "fifo.jsonl: is a FIFO")]
    [InlineData("script is a device", "/dev/zero\" is a device")]
    [InlineData("script is a loop of links", "is a loop of symbolic links")]
    [InlineData("script is a folder", "is a folder")]
    [InlineData("script presses with no known kind", "unknown pointer kind \"explode\"")]
    [InlineData("script captures onto a device", "/dev/full is a device")]
    [InlineData("script captures into a missing folder", "there is no folder")]
    [InlineData("record onto a device", "--record /dev/full is a device")]
    [InlineData("capture onto a device", "--capture-at /dev/full is a device")]
    [InlineData("capture into a missing folder", "there is no folder")]
    public void A_path_or_script_that_cannot_be_used_ends_the_start_with_one_line(string name, string says)
    {
        var fifo = _scratch.File("fifo.jsonl");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo)) mkfifo.WaitForExit();
        File.CreateSymbolicLink(_scratch.File("loop1"), "loop2");
        File.CreateSymbolicLink(_scratch.File("loop2"), "loop1");
        var missing = _scratch.File("missing/shot.png");
        var args = new List<string> { "--headless", "--data-dir", _scratch.Path, "--frames", "5" };
        args.AddRange(name switch
        {
            "script is a FIFO" => ["--script", fifo],
            "script plays a FIFO" => ["--script", Script("""{"do":"play","script":"fifo.jsonl"}""")],
            "script is a device" => ["--script", "/dev/zero"],
            "script is a loop of links" => ["--script", _scratch.File("loop1")],
            "script is a folder" => ["--script", _scratch.Path],
            "script presses with no known kind" => ["--script", Script("""{"do":"pointer","events":[["explode",1,2]]}""")],
            "script captures onto a device" => ["--script", Script("""{"do":"capture","path":"/dev/full"}""")],
            "script captures into a missing folder" => ["--script", Script($$"""{"do":"capture","path":"{{missing}}"}""")],
            "record onto a device" => ["--record", "/dev/full"],
            "capture onto a device" => ["--capture-at", "1:/dev/full"],
            "capture into a missing folder" => ["--capture-at", $"1:{missing}"],
            _ => throw new ArgumentException(name),
        });
        var run = HostProcess.RunTool(["dotnet", HostProcess.Dll, .. args], timeoutSeconds: 60);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(says, run.Errors);
        Assert.Single(run.Errors.Trim().Split('\n'));
        Assert.Equal(PathKind.Device, FileKind.Of("/dev/full"));
        Assert.Equal(PathKind.Fifo, FileKind.Of(fifo));
        Assert.False(Directory.Exists(Path.GetDirectoryName(missing)));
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
