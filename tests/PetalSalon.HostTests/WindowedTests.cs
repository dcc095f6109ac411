using System.Globalization;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace PetalSalon.HostTests;

/// <summary>Runs only where a virtual screen can be had; on CI it must run.</summary>
public sealed class WindowedFactAttribute : FactAttribute
{
    public static readonly bool OnCi = Environment.GetEnvironmentVariable("CI") == "true";

    public WindowedFactAttribute(params string[] tools) => Skip = SkipReason(tools);

    /// <summary>Why a test needing these tools (and a virtual screen) cannot run here; null when it can, and always on CI.</summary>
    public static string? SkipReason(string[] tools)
    {
        var missing = tools.Prepend("xvfb-run").Where(t => !OnPath(t)).ToList();
        return missing.Count > 0 && !OnCi ? $"needs {string.Join(" and ", missing)} (apt-get install xvfb xauth xdotool x11-apps), which this machine lacks" : null;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));
}

/// <summary>A windowed test over several cases.</summary>
public sealed class WindowedTheoryAttribute : TheoryAttribute
{
    public WindowedTheoryAttribute(params string[] tools) => Skip = WindowedFactAttribute.SkipReason(tools);
}

/// <summary>The real game in a real window on a virtual screen.</summary>
public partial class WindowedTests : IDisposable
{
    private static readonly string[] Xvfb = ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"];

    // OpenAL's null output: the sound path runs as it would with speakers.
    private static readonly Dictionary<string, string?> NullAudio = new() { ["ALSOFT_DRIVERS"] = "null" };

    // The screen is 1280x720 and the window fills it: checked pixels sit where the game's 1280x720 places them.
    private static readonly string[] Window1280 = ["--window", "1280x720"];

    private readonly ScratchFolder _scratch = new();

    public void Dispose() => _scratch.Dispose();

    [WindowedFact]
    public void The_first_frame_shows_the_loading_screen()
    {
        // The very first frame too, drawn with a cold raster cache into a window just given its size.
        var first = _scratch.File("first.png");
        var shot = _scratch.File("loading.png");
        var script = _scratch.File("shot.jsonl");
        File.WriteAllText(script, $$"""
            {"do":"wait","seconds":1}
            {"do":"capture","path":"{{shot}}"}
            """);
        var run = HostProcess.Run(["--script", script, "--capture-at", $"0:{first}", "--data-dir", _scratch.Path, .. Window1280], NullAudio, Xvfb);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.DoesNotContain("no audio device", run.Output);

        foreach (var picture in new[] { first, shot })
        {
            using var bitmap = SKBitmap.Decode(picture);
            Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
            var colours = new HashSet<SKColor>();
            for (var y = 0; y < 720; y += 8)
                for (var x = 0; x < 1280; x += 8)
                    colours.Add(bitmap.GetPixel(x, y));
            Assert.True(colours.Count > 200, $"{picture}: only {colours.Count} colours: a blank or broken frame");
            Assert.All(colours, c => Assert.Equal(255, c.Alpha));
            // The loading background's sky gradient starts at #FFE3EA at the top.
            AssertNear(new SKColor(0xFF, 0xE3, 0xEA), bitmap.GetPixel(640, 4));
            // Its flowers sit in the corners: sunflower yellow low on the left.
            AssertNear(new SKColor(0xFF, 0xD4, 0x5C), bitmap.GetPixel(40, 690), 40);
        }
    }

    [WindowedFact("xdotool")]
    public void A_short_click_and_a_drag_reach_the_game()
    {
        // The demo's soap sits at world (0, -2), which is (640, 504) in the window; the drag ends at (900, 300).
        var driver = _scratch.File("drive.sh");
        File.WriteAllText(driver, $"""
            set -e
            dotnet "{HostProcess.Dll}" --demo --frames 480 --data-dir "{_scratch.Path}" --window 1280x720 &
            game=$!
            window=$(xdotool search --sync --onlyvisible --name "Petal Salon" | head -1)
            sleep 1.5
            xdotool mousemove --window $window 640 504 mousedown 1; sleep 0.01; xdotool mouseup 1
            sleep 0.3
            xdotool mousemove --window $window 640 504 mousedown 1
            for i in $(seq 1 20); do xdotool mousemove --window $window $((640 + 13 * i)) $((504 - 10 * i + 0)); sleep 0.02; done
            xdotool mouseup 1
            wait $game
            """);
        var run = HostProcess.RunTool([.. Xvfb, "bash", driver], NullAudio);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        var releases = Released().Matches(run.Output);
        Assert.Equal(2, Regex.Matches(run.Output, "pressed soap").Count);
        Assert.Equal(2, releases.Count);
        var x = float.Parse(releases[1].Groups[1].Value, CultureInfo.InvariantCulture);
        var y = float.Parse(releases[1].Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(Math.Abs(x - 260 / 72f) < 0.15f && Math.Abs(y - (-2 + 200 / 72f)) < 0.15f, $"soap left at ({x}, {y})");
    }

    [WindowedFact]
    public void Textures_belong_to_their_scene_and_a_later_round_holds_what_the_one_before_did()
    {
        // The first round starts with nothing on the device; the later ones come from the same place.
        // Play is pressed before the menu's advert has loaded (the cards differ from round to round), and
        // in that 0.9 s a busy machine, uploading one picture a frame, may not have the next scenes'
        // pictures up ahead yet, so what the menu holds, and the selection while it starts, follows the
        // machine's speed. Face cleaning and the loading screen start after scenes that stay long enough
        // for their pictures to go up in full; they would show anything a round kept from the one before.
        var round = """
            {"do":"until","scene":1,"timeout":6}
            {"do":"wait","seconds":0.9}
            {"do":"tap","at":"button:btn"}
            {"do":"expect","advert":false}
            {"do":"until","scene":2,"timeout":2}
            {"do":"wait","frames":2}
            {"do":"tap","at":"button:p5"}
            {"do":"wait","seconds":2.2}
            {"do":"tap","at":"button:dining"}
            {"do":"until","scene":4,"timeout":2}
            {"do":"wait","seconds":2}
            {"do":"tap","at":"button:back","hold":1.1}
            {"do":"until","scene":0,"timeout":1}
            """;
        var script = _scratch.File("rounds.jsonl");
        // The last loading screen stays as long as the others, so its pictures for the menu go up too.
        File.WriteAllText(script, string.Join("\n", Enumerable.Repeat(round, 4)) + "\n{\"do\":\"wait\",\"seconds\":2}");
        var run = HostProcess.Run(["--stats", "--script", script, "--data-dir", _scratch.Path, .. Window1280], NullAudio, Xvfb);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        var held = TextureMegabytes().Matches(run.Output).ToDictionary(
            m => int.Parse(m.Groups[1].Value), m => (Scene: int.Parse(m.Groups[2].Value), MB: double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)));
        Assert.Equal([0, 1, 2, 4, 0, 1, 2, 4, 0, 1, 2, 4, 0, 1, 2, 4, 0], held.OrderBy(l => l.Key).Select(l => l.Value.Scene));
        // Which round opens one more atlas page for what is uploaded ahead follows the machine's speed, once:
        // the second and fourth rounds differ by one page at most, where a scene left behind each round
        // would by then hold two of its backgrounds or pages more (4 MB and up each).
        for (var load = 8; load <= 9; load++)
            Assert.True(Math.Abs(held[load].MB - held[load + 8].MB) < OneAtlasPageMB, $"scene {held[load].Scene}: {held[load].MB} MB, then {held[load + 8].MB} MB");
        // The loading screen keeps none of the face-cleaning pictures.
        Assert.True(held[9].MB < held[8].MB, $"loading screen holds {held[9].MB} MB after face cleaning's {held[8].MB} MB");
    }

    [WindowedFact("xdotool", "openbox")]
    public void Full_screen_under_a_window_manager_fills_the_display_and_leaving_it_gives_the_window_back()
    {
        // A screen larger than the window, a window the player has resized, and F11 tapped quicker than a frame.
        var driver = _scratch.File("fullscreen.sh");
        File.WriteAllText(driver, $"""
            set -e
            openbox >/dev/null 2>&1 &
            wm=$!
            sleep 0.5
            dotnet "{HostProcess.Dll}" --frames 900 --data-dir "{_scratch.Path}" >/dev/null &
            game=$!
            window=$(xdotool search --sync --onlyvisible --name "Petal Salon" | head -1)
            sleep 1.5
            xdotool windowactivate --sync $window
            xdotool windowsize --sync $window 1000 600
            sleep 0.8
            echo "windowed $(xdotool getwindowgeometry --shell $window | tr '\n' ' ')"
            xdotool key F11
            sleep 1.5
            echo "full $(xdotool getwindowgeometry --shell $window | tr '\n' ' ')"
            xdotool key F11
            sleep 1.5
            echo "back $(xdotool getwindowgeometry --shell $window | tr '\n' ' ')"
            kill $game $wm || true
            """);
        var run = HostProcess.RunTool(["xvfb-run", "-a", "-s", "-screen 0 1600x900x24", "bash", driver], NullAudio);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        var windowed = Geometry(run.Output, "windowed");
        Assert.Equal((1000, 600), (windowed.W, windowed.H));
        Assert.Equal((0, 0, 1600, 900), Geometry(run.Output, "full"));
        Assert.Equal(windowed, Geometry(run.Output, "back"));
    }

    // A 1024-pixel page with its mip levels, and a little for the rounding of the figures.
    private const double OneAtlasPageMB = 6;

    private static (int X, int Y, int W, int H) Geometry(string output, string label)
    {
        var line = output.Split('\n').First(l => l.StartsWith(label + " ", StringComparison.Ordinal));
        int Value(string key) => int.Parse(Regex.Match(line, $@"\b{key}=(-?\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        return (Value("X"), Value("Y"), Value("WIDTH"), Value("HEIGHT"));
    }


    [WindowedFact]
    public void The_photo_of_the_look_shows_no_buttons()
    {
        var before = _scratch.File("before.png");
        var script = _scratch.File("photo.jsonl");
        File.WriteAllText(script, $$"""
            {"do":"wait","seconds":1}
            {"do":"capture","path":"{{before}}"}
            {"do":"tap","at":"button:CaptureButtonUp"}
            {"do":"wait","seconds":1}
            """);
        var run = HostProcess.Run(["--scene", "8", "--script", script, "--data-dir", _scratch.Path, .. Window1280], NullAudio, Xvfb);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        using var shown = SKBitmap.Decode(before);
        using var photo = SKBitmap.Decode(Path.Combine(_scratch.Path, "screenshot.png"));
        // window pixels of the camera, share, rating, dress and background buttons, and two spots of garden away from them
        (int X, int Y)[] buttons = [(86, 270), (86, 378), (86, 486), (1043, 209), (1172, 468)];
        (int X, int Y)[] garden = [(640, 60), (300, 560)];
        Assert.All(buttons, p => Assert.False(Near(shown.GetPixel(p.X, p.Y), photo.GetPixel(p.X, p.Y), 30), $"a button still shows at {p}"));
        Assert.All(garden, p => AssertNear(shown.GetPixel(p.X, p.Y), photo.GetPixel(p.X, p.Y)));
    }

    [WindowedFact]
    public void A_photo_that_cannot_be_written_gives_the_buttons_back()
    {
        var blocked = _scratch.File("not-a-folder");
        File.WriteAllText(blocked, "");
        var script = _scratch.File("blocked.jsonl");
        File.WriteAllText(script, """
            {"do":"wait","seconds":1}
            {"do":"tap","at":"button:CaptureButtonUp"}
            {"do":"wait","seconds":0.5}
            {"do":"expect","active":"camera","inactive":"photo"}
            """);
        var run = HostProcess.Run(["--scene", "8", "--script", script, "--data-dir", Path.Combine(blocked, "data")], NullAudio, Xvfb);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Single(Regex.Matches(run.Output, "photo not written to"));
    }

    /// <summary>
    /// The picture kept between frames, drawn again only where something changed, must match
    /// drawing every frame whole: through launch, the menu and its advert, the confetti of the
    /// choice, the scene changes and the first tools of face cleaning.
    /// </summary>
    [WindowedFact]
    public void Drawing_only_what_changed_shows_the_same_frames_as_drawing_them_whole()
    {
        int[] frames = [200, 330, 420, 560, 700, 900, 1150, 1400];
        var runs = new[] { "changed", "whole" }.Select(mode => Task.Run(() =>
        {
            List<string> args = ["--script", TestContent.Script("face_cleaning"), "--frames", "1401", "--data-dir", _scratch.File("data-" + mode), .. Window1280];
            if (mode == "whole") args.Add("--redraw-all");
            foreach (var f in frames) args.AddRange(["--capture-at", $"{f}:{_scratch.File($"{mode}-{f}.png")}"]);
            return HostProcess.Run(args, NullAudio, Xvfb);
        })).ToArray();
        foreach (var run in runs) Assert.True(run.Result.ExitCode == 0, run.Result.Output + run.Result.Errors);
        foreach (var f in frames)
        {
            using var changed = SKBitmap.Decode(_scratch.File($"changed-{f}.png"));
            using var whole = SKBitmap.Decode(_scratch.File($"whole-{f}.png"));
            var (differing, largest) = Difference(changed, whole);
            // Rounding may move an edge pixel by a shade, never more.
            Assert.True(largest <= 2, $"frame {f}: {differing} pixels differ, by up to {largest}");
        }
    }

    /// <summary>
    /// What reaches the screen is the frame the game drew, with nothing stale or black left
    /// behind: after the start, after the window is made smaller (bars above and below), after a
    /// scene change, and after another window over it went away. Each time the game holds the
    /// captured frame on screen while the screen is dumped, so a busy machine cannot catch another.
    /// The software OpenGL of the virtual screen shows the changed parts of each frame; a graphics
    /// chip swaps frames whole.
    /// </summary>
    [WindowedTheory("xdotool", "xwd", "xclock")]
    [InlineData("--mute", "changed parts copied to the screen")]
    [InlineData("--swap-frames", "swapped whole")]
    public void The_screen_shows_the_frames_the_game_draws(string option, string shown)
    {
        string Held(string name) => $$"""{"do":"capture","path":"{{_scratch.File(name + ".png")}}","hold":"{{_scratch.File(name + ".go")}}"}""";
        var script = _scratch.File("screen.jsonl");
        File.WriteAllText(script, $$"""
            {"do":"wait","seconds":1.5}
            {{Held("start")}}
            {"do":"wait","seconds":1.5}
            {{Held("smaller")}}
            {"do":"until","scene":1,"timeout":5}
            {"do":"wait","seconds":1}
            {{Held("next")}}
            {"do":"wait","seconds":1.5}
            {{Held("uncovered")}}
            """);
        // A warm raster cache brings the first frames before the window has settled at its size.
        var warm = HostProcess.Run(["--content", TestContent.Root, "--frames", "30", "--data-dir", _scratch.Path, .. Window1280], NullAudio, Xvfb);
        Assert.True(warm.ExitCode == 0, warm.Output + warm.Errors);
        string Dump(string name) => $"""xwd -root -silent -out "{_scratch.File(name + ".xwd")}"; touch "{_scratch.File(name + ".go")}" """;
        var driver = _scratch.File("drive.sh");
        File.WriteAllText(driver, $"""
            set -eo pipefail
            dotnet "{HostProcess.Dll}" --content "{TestContent.Root}" --script "{script}" --data-dir "{_scratch.Path}" --window 1280x720 {option} | while IFS= read -r line; do
              echo "$line"
              case "$line" in
                *"held on screen until "*start.go*) {Dump("start")}; xdotool search --onlyvisible --name "Petal Salon" windowsize 1000 700 ;;
                *"held on screen until "*smaller.go*) {Dump("smaller")} ;;
                *"held on screen until "*next.go*) {Dump("next")}; xclock -geometry 400x300+200+150 & sleep 0.5; kill $! ;;
                *"held on screen until "*uncovered.go*) {Dump("uncovered")} ;;
              esac
            done
            """);
        var run = HostProcess.RunTool([.. Xvfb, "bash", driver], NullAudio);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Contains($"frames shown: {shown}", run.Output);
        foreach (var (name, size) in new[] { ("start", (1280, 720)), ("smaller", (1000, 700)), ("next", (1000, 700)), ("uncovered", (1000, 700)) })
        {
            using var screen = XwdPicture.Read(_scratch.File($"{name}.xwd"));
            using var frame = SKBitmap.Decode(_scratch.File($"{name}.png"));
            Assert.Equal(size, (frame.Width, frame.Height));
            var (differing, largest) = Difference(frame, screen);
            Assert.True(differing == 0, $"{name}: the screen differs from the frame drawn in {differing} pixels, by up to {largest}");
        }
    }

    /// <summary>Pixels of <paramref name="a"/> that differ from the same place in <paramref name="b"/> (at least as large), and the largest difference in a channel.</summary>
    private static (int Differing, int Largest) Difference(SKBitmap a, SKBitmap b)
    {
        Assert.True(b.Width >= a.Width && b.Height >= a.Height, $"a {b.Width}x{b.Height} picture to compare with {a.Width}x{a.Height}");
        var (differing, largest) = (0, 0);
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.GetPixel(x, y), b.GetPixel(x, y));
                var d = Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue)));
                if (d > 0) differing++;
                largest = Math.Max(largest, d);
            }
        return (differing, largest);
    }

    private static bool Near(SKColor a, SKColor b, int tolerance) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;

    /// <summary>
    /// In a wide, low window the picture has bars left and right. Clicks down the right-hand bar,
    /// where parked buttons wait beyond the picture, are recorded but are no input; the recording
    /// replays headless to the same scene.
    /// </summary>
    [WindowedFact("xdotool")]
    public void Clicks_in_the_bars_are_recorded_but_change_nothing()
    {
        var record = _scratch.File("clicks.jsonl");
        var driver = _scratch.File("drive.sh");
        File.WriteAllText(driver, $"""
            set -e
            dotnet "{HostProcess.Dll}" --content "{TestContent.Root}" --scene 4 --window 1280x400 --frames 420 --stats --record "{record}" --data-dir "{_scratch.Path}" &
            game=$!
            window=$(xdotool search --sync --onlyvisible --name "Petal Salon" | head -1)
            sleep 1.5
            for y in 40 120 200 280 360; do for x in 1010 1140 1270; do xdotool mousemove --window $window $x $y click 1; sleep 0.05; done; done
            wait $game
            """);
        var run = HostProcess.RunTool([.. Xvfb, "bash", driver], NullAudio);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        var downs = Regex.Matches(File.ReadAllText(record), @"\[""down"", ([\d.]+),");
        Assert.NotEmpty(downs);
        Assert.All(downs, d => Assert.True(float.Parse(d.Groups[1].Value, CultureInfo.InvariantCulture) > 1280, "a click in the bar landed on the picture"));

        File.AppendAllText(record, "{\"do\": \"expect\", \"scene\": 4}\n");
        var replay = HostProcess.Run(["--headless", "--content", TestContent.Root, "--scene", "4", "--script", record, "--data-dir", _scratch.Path]);
        Assert.True(replay.ExitCode == 0, replay.Output + replay.Errors);
        // The window stops after 420 frames shown, having stepped at least that many; the replay steps them all.
        var stepped = Regex.Match(run.Output, @"^frames: (\d+)$", RegexOptions.Multiline).Groups[1].Value;
        Assert.True(int.Parse(stepped, CultureInfo.InvariantCulture) >= 420, run.Output);
        Assert.Contains($"script passed after {stepped} frames", replay.Output);
    }

    private static void AssertNear(SKColor expected, SKColor actual, int tolerance = 12) =>
        Assert.True(Math.Abs(expected.Red - actual.Red) <= tolerance && Math.Abs(expected.Green - actual.Green) <= tolerance
                    && Math.Abs(expected.Blue - actual.Blue) <= tolerance, $"expected about {expected}, saw {actual}");

    [GeneratedRegex(@"after load (\d+) \(scene (\d+)\).*texture MB: ([\d.]+)")]
    private static partial Regex TextureMegabytes();

    [GeneratedRegex(@"released soap at frame \d+ at \((-?[\d.]+), (-?[\d.]+)\)")]
    private static partial Regex Released();
}
