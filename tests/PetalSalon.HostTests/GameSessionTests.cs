using PetalSalon.Host.Cli;
using PetalSalon.Host.Hosting;
using PetalSalon.Host.Services;
using PetalSalon.Platform;
using PetalSalon.Platform.Scripting;
using PetalSalon.Platform.Services;

namespace PetalSalon.HostTests;

public class GameSessionTests
{
    private readonly DesktopScreenCapture _capture = new("/data");
    private readonly Engine _engine;

    public GameSessionTests() => _engine = new Engine(new EngineSetup { Services = new EngineServices { Capture = _capture } });

    private GameSession Session(string? script = null, long? frames = null, params TimedCapture[] captures) =>
        new(_engine, _capture, script is null ? null : new ScriptRunner(PlayScript.Parse(script, "test.jsonl"), _engine), frames, captures, null);

    private static void RunOut(GameSession session, int limit = 1000)
    {
        for (var i = 0; i < limit && !session.Finished; i++) session.Step();
    }

    [Fact]
    public void Stops_after_the_frames_asked_for()
    {
        var session = Session(frames: 5);
        RunOut(session);
        Assert.Equal((true, 0, 5L, 5L), (session.Finished, session.ExitCode, session.Frames, _engine.Clock.Frame));
    }

    [Theory]
    [InlineData("""{"do":"wait","frames":3}""", 0, 3)]
    [InlineData("""{"do":"wait","frames":2}""" + "\n" + """{"do":"expect","active":"nobody"}""", 1, 2)]
    public void A_script_decides_the_exit_code(string script, int exitCode, long frames)
    {
        var session = Session(script);
        RunOut(session);
        Assert.Equal((exitCode, frames), (session.ExitCode, session.Frames));
        Assert.Contains(_engine.Log.Lines, l => l.StartsWith(exitCode == 0 ? "script passed" : "script failed: test.jsonl:2"));
    }

    [Fact]
    public void Content_found_broken_while_the_game_runs_stops_the_next_step_with_its_fault()
    {
        var check = new TaskCompletionSource();
        var session = new GameSession(_engine, _capture, null, null, [], null) { LaterContentCheck = () => check.Task };
        session.Step();
        session.CheckContentBehind();
        check.SetException(new Platform.Content.ContentException("scenes/08_dress_up.json", "objects[0]", "broken"));
        Assert.Equal("scenes/08_dress_up.json", Assert.Throws<Platform.Content.ContentException>(session.Step).File);
        Assert.Equal(1, session.Frames);
    }

    [Fact]
    public void Timed_captures_are_asked_for_just_before_their_frame_is_drawn()
    {
        var session = Session(null, null, new TimedCapture(3, "three.png"), new TimedCapture(0, "start.png"));
        Assert.Equal(["/data/start.png"], _capture.TakePending().Select(r => r.Path));
        session.Step();
        session.Step();
        Assert.False(_capture.HasPending);
        session.Step();
        Assert.Equal(["/data/three.png"], _capture.TakePending().Select(r => r.Path));
    }

    [Fact]
    public void A_capture_that_ends_a_script_is_still_waiting_to_be_drawn()
    {
        var session = Session("""{"do":"wait","frames":1}""" + "\n" + """{"do":"capture","path":"/tmp/last.png"}""");
        RunOut(session);
        Assert.True(session.Finished);
        Assert.Equal(["/tmp/last.png"], _capture.TakePending().Select(r => r.Path));
    }
}
