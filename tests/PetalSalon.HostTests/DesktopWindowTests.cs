namespace PetalSalon.HostTests;

/// <summary>How the desktop sees the game's window: the app id as its class, and the game's icon.</summary>
public sealed class DesktopWindowTests : IDisposable
{
    private readonly ScratchFolder _scratch = new();

    public void Dispose() => _scratch.Dispose();

    [WindowedFact("xdotool", "xprop")]
    public void The_window_carries_the_app_id_and_the_game_s_icon()
    {
        var driver = _scratch.File("look.sh");
        File.WriteAllText(driver, $"""
            set -e
            dotnet "{HostProcess.Dll}" --demo --frames 600 --data-dir "{_scratch.Path}" >/dev/null &
            window=$(xdotool search --sync --onlyvisible --name "Petal Salon" | head -1)
            xprop -id "$window" WM_CLASS
            # The icon is put on as the game starts, a little after the window is made.
            for i in $(seq 120); do xprop -id "$window" _NET_WM_ICON | grep -q "Icon (" && break; sleep 0.25; done
            xprop -id "$window" _NET_WM_ICON | head -2
            wait
            """);
        var run = HostProcess.RunTool(["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "bash", driver], new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "null" });
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Contains($"\"{Host.Hosting.AppIdentity.Id}\"", run.Output.Split('\n').Single(l => l.StartsWith("WM_CLASS")));
        Assert.Contains("Icon (128 x 128)", run.Output);
    }

    [WindowedFact("xdotool", "openbox", "xlogo")]
    public void Game_time_stands_still_while_another_window_has_focus()
    {
        var driver = _scratch.File("focus.sh");
        var log = _scratch.File("game.log");
        File.WriteAllText(driver, $"""
            set -e
            openbox >/dev/null 2>&1 &
            wm=$!
            sleep 0.5
            dotnet "{HostProcess.Dll}" --scene 4 --frames 100000 --data-dir "{_scratch.Path}" >"{log}" &
            game=$!
            window=$(xdotool search --sync --onlyvisible --name "Petal Salon" | head -1)
            xdotool windowactivate --sync $window
            sleep 1
            xlogo &
            other=$!
            xdotool windowactivate --sync $(xdotool search --sync --class xlogo | head -1)
            for i in $(seq 120); do grep -q "game time stops" "{log}" && break; sleep 0.25; done
            sleep 1
            xdotool windowactivate --sync $window
            for i in $(seq 120); do grep -q "game time goes on" "{log}" && break; sleep 0.25; done
            kill $game $other $wm || true
            """);
        var run = HostProcess.RunTool(["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "bash", driver], new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "null" });
        var said = File.ReadAllText(log);
        Assert.True(run.ExitCode == 0, said + run.Output + run.Errors);
        long FrameSaid(string words) =>
            long.Parse(said.Split('\n').Single(l => l.StartsWith(words, StringComparison.Ordinal))[words.Length..]);
        // The frame the clock stopped at is the frame it goes on from: not one step in between.
        var stopped = FrameSaid("window in the background: game time stops at frame ");
        Assert.True(stopped > 0);
        Assert.Equal(stopped, FrameSaid("window in front: game time goes on from frame "));
    }

    [WindowedFact]
    public void A_run_keeps_its_rasters_in_the_cache_folder_and_its_log_in_the_state_folder()
    {
        string Xdg(string kind) => _scratch.File(kind);
        var run = HostProcess.Run(["--frames", "30"], new Dictionary<string, string?>
        {
            ["ALSOFT_DRIVERS"] = "null", ["HOME"] = _scratch.Path,
            ["XDG_DATA_HOME"] = Xdg("data"), ["XDG_CACHE_HOME"] = Xdg("cache"), ["XDG_STATE_HOME"] = Xdg("state"), ["XDG_CONFIG_HOME"] = Xdg("config"),
        }, ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"]);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        var id = Host.Hosting.AppIdentity.Id;
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(Xdg("cache"), id, "rasters")));
        Assert.False(Directory.Exists(Path.Combine(Xdg("data"), id, "cache")));
        Assert.Contains("frames shown", File.ReadAllText(Directory.GetFiles(Path.Combine(Xdg("state"), id, "runs")).Single()));
    }
}
