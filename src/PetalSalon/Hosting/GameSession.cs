using System.Diagnostics;
using PetalSalon.Host.Cli;
using PetalSalon.Host.Services;
using PetalSalon.Platform;
using PetalSalon.Platform.Scripting;

namespace PetalSalon.Host.Hosting;

/// <summary>
/// One run of the game, the same with or without a window: steps the engine, drives a play script,
/// asks for timed captures and decides when the run is over and with what exit code.
/// </summary>
public sealed class GameSession
{
    private readonly ScriptRunner? _script;
    private readonly long? _frameLimit;
    private readonly List<TimedCapture> _captures;
    private int _loadsSeen = -1;
    private int _loadsMeasured;

    public GameSession(Engine engine, DesktopScreenCapture capture, ScriptRunner? script, long? frameLimit,
                       IEnumerable<TimedCapture> captures, FrameStats? stats)
    {
        Engine = engine;
        Capture = capture;
        _script = script;
        _frameLimit = frameLimit;
        _captures = captures.OrderBy(c => c.Frame).ToList();
        Stats = stats;
        MeasureLoads();
        RequestCaptures();
    }

    public Engine Engine { get; }
    public DesktopScreenCapture Capture { get; }
    public FrameStats? Stats { get; }

    /// <summary>Writes the family's settings back when a step changed one.</summary>
    public SettingsKeeper? Settings { get; init; }

    /// <summary>Whether the frame limit counts frames shown in a window rather than steps (a window may show fewer frames than it steps).</summary>
    public bool LimitsShownFrames { get; init; }

    /// <summary>Frames shown in the window so far.</summary>
    public long Shown { get; private set; }

    /// <summary>Content left to check once the game runs (<see cref="CheckContentBehind"/>); a fault there ends the run as bad content would have at start.</summary>
    public Func<Task>? LaterContentCheck { get; init; }

    private Task? _contentCheck;

    /// <summary>Starts the check of the content left; later calls change nothing.</summary>
    public void CheckContentBehind() => _contentCheck ??= LaterContentCheck?.Invoke();

    /// <summary>Set for a run under --record: it hears every step.</summary>
    public PointerRecorder? Recorder { get; init; }

    public long Frames { get; private set; }
    public bool Finished { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Whether a scene finished loading since the last call (the first call always says so).</summary>
    public bool TakeSceneLoaded()
    {
        var loads = Engine.Scenes.LoadsDone;
        if (loads == _loadsSeen) return false;
        _loadsSeen = loads;
        return true;
    }

    /// <summary>One fixed step: the script's next input first, then the engine.</summary>
    public void Step()
    {
        if (Finished) return;
        if (_contentCheck is { IsFaulted: true } check) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(check.Exception.InnerException!);
        if (_script is not null)
        {
            _script.BeforeStep();
            if (_script.Status != ScriptStatus.Running)
            {
                EndScript(_script);
                return;
            }
        }
        var started = Stopwatch.GetTimestamp();
        Engine.Step();
        Recorder?.AfterStep();
        Settings?.Check();
        Stats?.Step(FrameStats.Milliseconds(started));
        Frames++;
        MeasureLoads();
        RequestCaptures();
        if (!LimitsShownFrames && Frames >= _frameLimit) Finish(0);
    }

    /// <summary>A frame reached the window.</summary>
    public void Presented()
    {
        Shown++;
        if (LimitsShownFrames && Shown >= _frameLimit) Finish(0);
    }

    public void Finish(int exitCode)
    {
        if (Finished) return;
        Finished = true;
        ExitCode = exitCode;
    }

    private void EndScript(ScriptRunner script)
    {
        if (script.Status == ScriptStatus.Passed)
        {
            Engine.Log.Write($"script passed after {Frames} frames");
            Finish(0);
        }
        else
        {
            Engine.Log.Write($"script failed: {script.Report}");
            Finish(1);
        }
    }

    private void MeasureLoads()
    {
        if (Stats is null || Engine.Scenes.LoadsDone == _loadsMeasured) return;
        _loadsMeasured = Engine.Scenes.LoadsDone;
        Stats.SceneLoaded(Engine.Scenes.CurrentIndex);
    }

    private void RequestCaptures()
    {
        while (_captures.Count > 0 && _captures[0].Frame <= Frames)
        {
            Capture.CaptureFrame(_captures[0].Path);
            _captures.RemoveAt(0);
        }
    }
}
