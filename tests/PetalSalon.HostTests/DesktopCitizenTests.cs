using PetalSalon.Game;
using PetalSalon.Game.Shell;
using PetalSalon.Host.Drawing;
using PetalSalon.Host.Hosting;
using PetalSalon.Host.Services;
using PetalSalon.Platform;

namespace PetalSalon.HostTests;

/// <summary>The game's files in the desktop's folders, its settings kept between runs, and a window in the background.</summary>
public sealed class DesktopCitizenTests : IDisposable
{
    private const string Id = AppIdentity.Id;
    private readonly ScratchFolder _scratch = new();

    public void Dispose() => _scratch.Dispose();

    [Theory]
    [InlineData(null, null, "/h/.local/share/" + Id, "/h/.cache/" + Id, "/h/.config/" + Id, "/h/.local/state/" + Id)]
    [InlineData("/x", null, "/x/data/" + Id, "/x/cache/" + Id, "/x/config/" + Id, "/x/state/" + Id)]
    [InlineData("relative", null, "/h/.local/share/" + Id, "/h/.cache/" + Id, "/h/.config/" + Id, "/h/.local/state/" + Id)]
    [InlineData(null, "/given", "/given", "/given/cache", "/given/config", "/given/state")]
    public void Each_kind_of_file_goes_to_its_desktop_folder(string? xdgRoot, string? given, string data, string cache, string config, string state)
    {
        string? Environment(string name) => name switch
        {
            "HOME" => "/h",
            _ when xdgRoot is null => null,
            "XDG_DATA_HOME" => Path.Combine(xdgRoot, "data"),
            "XDG_CACHE_HOME" => Path.Combine(xdgRoot, "cache"),
            "XDG_CONFIG_HOME" => Path.Combine(xdgRoot, "config"),
            "XDG_STATE_HOME" => Path.Combine(xdgRoot, "state"),
            _ => null,
        };
        var folders = AppFolders.Resolve(given, Environment);
        Assert.Equal((data, cache, config, state), (folders.Data, folders.Cache, folders.Config, folders.State));
        Assert.Equal(Path.Combine(cache, "rasters"), folders.Rasters);
        Assert.Equal(Path.Combine(config, "settings.json"), folders.SettingsFile);
    }

    [Fact]
    public void The_raster_cache_stays_under_its_cap_and_lets_the_least_recently_read_go()
    {
        var svg = _scratch.File("dot.svg");
        File.WriteAllText(svg, """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8"><circle cx="4" cy="4" r="3" fill="#F00"/></svg>""");
        var folder = _scratch.File("rasters");
        var probe = new RasterCache(_scratch.File("probe"));
        probe.GetOrDraw(svg, 32, 32, SvgRasterizer.Rasterise);
        var entryBytes = new FileInfo(Directory.GetFiles(probe.Folder).Single()).Length;
        // Room for three entries of about this size.
        var cache = new RasterCache(folder, entryBytes * 3 + entryBytes / 2);
        var drawn = 0;
        Raster Draw(string p, int w, int h) { drawn++; return SvgRasterizer.Rasterise(p, w, h); }

        cache.GetOrDraw(svg, 32, 32, Draw);
        cache.GetOrDraw(svg, 33, 33, Draw);
        cache.GetOrDraw(svg, 34, 34, Draw);
        cache.GetOrDraw(svg, 32, 32, Draw); // read again: now the most recent
        cache.GetOrDraw(svg, 35, 35, Draw); // over the cap: 33 goes
        Assert.Equal(4, drawn);
        var kept = Directory.GetFiles(folder).Select(f => Path.GetFileName(f).Split('-')[1]).Order().ToArray();
        Assert.Equal(["32x32.raw.z", "34x34.raw.z", "35x35.raw.z"], kept);

        for (var size = 36; size < 46; size++) cache.GetOrDraw(svg, size, size, Draw);
        Assert.True(Directory.GetFiles(folder).Sum(f => new FileInfo(f).Length) <= cache.CapBytes);
    }

    [Theory]
    [InlineData("{")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("""{"sound": "loud"}""")]
    [InlineData("""{"sound": null}""")]
    [InlineData("\u0000\u0001garbage")]
    public void A_broken_settings_file_is_reported_once_and_replaced_with_the_defaults(string broken)
    {
        var file = new SettingsFile(_scratch.File("config/settings.json"));
        Directory.CreateDirectory(_scratch.File("config"));
        File.WriteAllText(file.Path, broken);
        var said = new List<string>();
        Assert.Equal(new FamilySettings(), file.Load(said.Add));
        Assert.Contains(file.Path, Assert.Single(said));

        Assert.Equal(new FamilySettings(), file.Load(said.Add));
        Assert.Single(said);
        Assert.Empty(Directory.GetFiles(_scratch.File("config"), "*.part"));
    }

    private Engine Game() => GameBootstrap.Create(new GameOptions { ContentRoot = TestContent.Root, StartScene = 1 });

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void The_sound_choice_is_remembered_but_a_mute_for_one_run_is_not(bool muteThisRun, bool childPressesMute, bool soundNextTime)
    {
        var file = new SettingsFile(_scratch.File("settings.json"));
        var engine = Game();
        var keeper = new SettingsKeeper(file, file.Load(_ => { }), engine, muteThisRun, _ => { });
        Assert.Equal(muteThisRun, engine.Audio.Muted);
        if (childPressesMute) engine.Audio.Muted = true;
        engine.Step();
        keeper.Check();

        var next = Game();
        _ = new SettingsKeeper(file, file.Load(_ => { }), next, muteThisRun: false, _ => { });
        Assert.Equal(!soundNextTime, next.Audio.Muted);
    }

    [Theory]
    [InlineData("""{"music": false}""", true, false, true)]
    [InlineData("""{"sound": false, "houseAdverts": false, "later": 1}""", false, true, false)]
    [InlineData("{}", true, true, true)]
    public void A_choice_the_settings_file_leaves_out_keeps_its_default(string json, bool sound, bool music, bool houseAdverts)
    {
        var file = new SettingsFile(_scratch.File("settings.json"));
        File.WriteAllText(file.Path, json);
        Assert.Equal(new FamilySettings(sound, music, houseAdverts), file.Load(_ => Assert.Fail("read as broken")));
    }

    [Fact]
    public void The_grown_ups_choices_are_written_and_read_back()
    {
        var file = new SettingsFile(_scratch.File("settings.json"));
        var engine = Game();
        var keeper = new SettingsKeeper(file, new FamilySettings(), engine, false, _ => { });
        GrownUpChoices.Of(engine).Music = false;
        GrownUpChoices.Of(engine).HouseAdverts = false;
        keeper.Check();
        Assert.Equal(new FamilySettings { Music = false, HouseAdverts = false }, file.Load(_ => { }));
    }

    /// <summary>Seconds of real time and the window's events between them, and the game time that passes.</summary>
    [Theory]
    [InlineData("2", 2.0)]
    [InlineData("1 lost 1", 2.0)]
    [InlineData("1 gained 1 lost 1", 2.0)]
    [InlineData("1 gained 1 lost 3 gained 1", 3.0)]
    public void Game_time_stops_while_a_window_that_had_focus_is_in_the_background(string timeline, double gameSeconds)
    {
        var engine = new Engine();
        var focus = new FocusPause(new FixedStepper());
        foreach (var part in timeline.Split(' '))
        {
            if (part == "gained") focus.Gained();
            else if (part == "lost") focus.Lost();
            else
                for (var frame = 0; frame < int.Parse(part) * 60; frame++)
                    for (var s = focus.Advance(FixedStepper.StepSeconds); s > 0; s--) engine.Step();
        }
        Assert.Equal(gameSeconds, engine.Clock.Now, 3);
    }

    [Fact]
    public void The_face_cleaning_clock_does_not_move_while_the_window_is_away()
    {
        var engine = GameBootstrap.Create(new GameOptions { ContentRoot = TestContent.Root, StartScene = 4 });
        var focus = new FocusPause(new FixedStepper());
        void RunFor(double seconds)
        {
            for (var t = 0.0; t < seconds; t += FixedStepper.StepSeconds)
                for (var s = focus.Advance(FixedStepper.StepSeconds); s > 0; s--) engine.Step();
        }
        focus.Gained();
        RunFor(1);
        var before = (engine.Clock.Frame, Transforms(engine));
        focus.Lost();
        RunFor(5);
        Assert.Equal(before, (engine.Clock.Frame, Transforms(engine)));
        focus.Gained();
        RunFor(1);
        Assert.Equal(before.Frame + 60, engine.Clock.Frame);
    }

    private static string Transforms(Engine engine)
    {
        var said = new System.Text.StringBuilder();
        engine.Objects.Visit(o => said.Append($"{o.Name}:{o.Transform.LocalPosition}:{o.Transform.LocalEulerAngles}:{o.Transform.LocalScale};"));
        return said.ToString();
    }

    [Fact]
    public void The_run_log_keeps_the_last_runs()
    {
        var folder = _scratch.File("runs");
        var start = new DateTime(2026, 1, 1, 12, 0, 0);
        for (var run = 0; run < RunLog.Kept + 3; run++)
        {
            using var log = RunLog.Open(folder, start.AddMinutes(run));
            log.Write($"run {run}");
        }
        var files = Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(RunLog.Kept, files.Length);
        Assert.Contains("run 3", File.ReadAllText(files[0]));
        Assert.Contains($"run {RunLog.Kept + 2}", File.ReadAllText(files[^1]));
    }

    [Theory]
    [InlineData("privacy/index.html", true)]
    [InlineData("privacy/notes.txt", false)]
    [InlineData("missing.html", false)]
    [InlineData("../outside.html", false)]
    public void Only_pages_shipped_with_the_game_open_as_local_files(string page, bool opens)
    {
        var shipped = _scratch.File("content");
        Directory.CreateDirectory(Path.Combine(shipped, "privacy"));
        File.WriteAllText(Path.Combine(shipped, "privacy", "index.html"), "<p>hi</p>");
        File.WriteAllText(Path.Combine(shipped, "privacy", "notes.txt"), "hi");
        File.WriteAllText(_scratch.File("outside.html"), "<p>no</p>");
        var url = new Uri(Path.GetFullPath(Path.Combine(shipped, page))).AbsoluteUri;
        Assert.Equal(opens ? url : null, LinkPolicy.ToOpenable(url, shipped));
        Assert.Null(LinkPolicy.ToOpenable(url));
    }
}
