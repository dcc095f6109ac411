using System.Numerics;
using PetalSalon.Platform;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scripting;

namespace PetalSalon.Tests.EngineTests;

/// <summary>The play-script driver: pointer through the real input path, checks that stop a run with a useful report.</summary>
public class ScriptDriverTests
{
    private readonly Engine _engine = new();
    private readonly Journal _j = new();

    private ScriptRunner Run(string script, int maxFrames = 2000)
    {
        var runner = new ScriptRunner(PlayScript.Parse(script, "test.jsonl"), _engine);
        runner.RunToEnd(maxFrames);
        return runner;
    }

    [Fact]
    public void Failing_expect_stops_the_run_with_its_line_and_what_it_saw()
    {
        _engine.Touchable("button", Vector2.Zero).AddProbe(_j, "button");
        var runner = Run("""
            # a comment
            {"do": "wait", "frames": 2}
            {"do": "expect", "active": "button", "missing": "ghost"}
            {"do": "expect", "active": "ghost"}
            {"do": "tap", "at": "button"}
            """);
        Assert.Equal(ScriptStatus.Failed, runner.Status);
        Assert.Contains("test.jsonl:4:", runner.Report);
        Assert.Contains("{\"do\": \"expect\", \"active\": \"ghost\"}", runner.Report);
        Assert.Contains("saw: \"ghost\" is not active", runner.Report);
        Assert.DoesNotContain("button.press", _j.Lines); // nothing after the failure ran
    }

    [Fact]
    public void Tap_presses_and_releases_the_object_through_the_pointer()
    {
        _engine.Touchable("under", Vector2.Zero, 2, order: 0).AddProbe(_j, "under");
        _engine.Touchable("button", Vector2.Zero, 1, order: 1).AddProbe(_j, "button");
        var runner = Run("""{"do": "tap", "at": "button"}""");
        Assert.Equal(ScriptStatus.Passed, runner.Status);
        Assert.Equal(["button.press", "button.drag", "button.drag", "button.drag", "button.release"],
            _j.Lines.Where(l => l.EndsWith("press") || l.EndsWith("drag") || l.EndsWith("release")));
        Assert.False(_engine.Pointer.IsDown);
    }

    [Fact]
    public void Press_move_and_release_carry_the_held_object_to_the_target()
    {
        var tool = _engine.Touchable("tool", new Vector2(-3, 0));
        tool.Add<Follower>();
        _engine.CreateObject("spot").Transform.Position = new Vector3(2, 1, 0);
        var runner = Run("""
            {"do": "press", "at": "tool"}
            {"do": "move", "to": "spot", "frames": 10}
            {"do": "expect", "near": {"tool": [2, 1]}}
            {"do": "release"}
            """);
        Assert.Equal(ScriptStatus.Passed, runner.Status);
        Assert.Null(_engine.Pointer.Held);
        Assert.Equal(10, tool.Get<Follower>()!.Path.Count);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)] // the inactive one does not count
    public void Count_checks_the_active_objects_of_a_name(int expected, bool passes)
    {
        _engine.CreateObject("mark");
        _engine.CreateObject("mark");
        _engine.CreateObject("mark").SetActive(false);
        var runner = Run($$$"""{"do": "expect", "count": {"mark": {{{expected}}}}}""");
        Assert.Equal(passes ? ScriptStatus.Passed : ScriptStatus.Failed, runner.Status);
    }

    [Fact]
    public void Rub_sweeps_the_held_object_inside_the_target()
    {
        var tool = _engine.Touchable("tool", new Vector2(-5, 0));
        tool.Add<Follower>();
        var face = _engine.CreateObject("face");
        face.Transform.Position = new Vector3(1, 1, 0);
        face.Add<SpriteRenderer>().Sprite = _engine.Sprites.Define("face", 2, 2);
        var runner = Run("""
            {"do": "press", "at": "tool"}
            {"do": "rub", "over": "face", "frames": 40}
            {"do": "release"}
            """);
        Assert.Equal(ScriptStatus.Passed, runner.Status);
        var path = tool.Get<Follower>()!.Path;
        Assert.True(path.Count >= 40);
        Assert.All(path.TakeLast(39), p => Assert.True(face.Get<SpriteRenderer>()!.Bounds.Contains(p), $"{p} outside"));
        Assert.True(path.Select(p => p.X).Distinct().Count() > 10); // it sweeps, not sits
    }

    [Fact]
    public void Rub_without_a_held_object_fails()
    {
        _engine.CreateObject("face");
        var runner = Run("""{"do": "rub", "over": "face"}""");
        Assert.Equal(ScriptStatus.Failed, runner.Status);
        Assert.Contains("held", runner.Report);
    }

    [Fact]
    public void Until_waits_for_the_condition()
    {
        var lamp = _engine.CreateObject("lamp");
        lamp.SetActive(false);
        _engine.CreateObject("timer").AddProbe(_j, "timer", p => p.Framed = self =>
        {
            if (self.Engine.Clock.Frame == 15) lamp.SetActive(true);
        });
        var runner = Run("""{"do": "until", "active": "lamp", "timeout": 1}""");
        Assert.Equal(ScriptStatus.Passed, runner.Status);
        Assert.InRange(_engine.Clock.Frame, 15, 16);
    }

    [Fact]
    public void Until_times_out_and_says_what_it_saw()
    {
        _engine.CreateObject("lamp").SetActive(false);
        var runner = Run("""
            {"do": "wait", "seconds": 0.5}
            {"do": "until", "active": "lamp", "timeout": 0.5}
            """);
        Assert.Equal(ScriptStatus.Failed, runner.Status);
        Assert.Equal(60, _engine.Clock.Frame);
        Assert.Contains("test.jsonl:2:", runner.Report);
        Assert.Contains("after 0.5 s: \"lamp\" is not active", runner.Report);
    }

    [Theory]
    [InlineData("""{"do": "jump"}""", "unknown command")]
    [InlineData("""{"go": "tap"}""", "needs \"do\"")]
    [InlineData("""not json""", "not a JSON object")]
    [InlineData("""{"do": "play", "script": "x.jsonl", "seed": 1}""", "unknown key \"seed\"")]
    public void Malformed_script_line_is_refused_with_its_line_number(string line, string problem)
    {
        var e = Assert.Throws<FormatException>(() => PlayScript.Parse("{\"do\": \"wait\", \"frames\": 1}\n" + line, "s.jsonl"));
        Assert.Contains("s.jsonl:2:", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Tapping_something_absent_fails_the_run()
    {
        var runner = Run("""{"do": "tap", "at": "ghost"}""");
        Assert.Equal(ScriptStatus.Failed, runner.Status);
        Assert.Contains("no active \"ghost\"", runner.Report);
    }

    [Theory]
    [InlineData("""{"do": "tap"}""", "needs \"at\"")]
    [InlineData("""{"do": "wait", "seconds": "soon"}""", "needs a number")]
    [InlineData("""{"do": "move"}""", "needs \"to\"")]
    [InlineData("""{"do": "wait", "seconds": 1e9}""", "outside 0..600 s")]
    [InlineData("""{"do": "wait", "seconds": -1}""", "outside 0..600 s")]
    [InlineData("""{"do": "wait"}""", "one of them")]
    [InlineData("""{"do": "until", "scene": 3, "timeout": 1e300}""", "outside 0..600 s")]
    [InlineData("""{"do": "wait", "frames": 2147483647}""", "outside 0..36000")]
    [InlineData("""{"do": "tap", "att": "button"}""", "unknown key \"att\": did you mean \"at\"?")]
    [InlineData("""{"do": "expect", "scene": 1, "actve": "x"}""", "did you mean \"active\"?")]
    [InlineData("""{"do": "pointer", "events": [["explode", 1, 2]]}""", "unknown pointer kind \"explode\"")]
    [InlineData("""{"do": "pointer", "events": [["down", 1]]}""", "needs [kind, x, y]")]
    [InlineData("""{"do": "pointer", "events": [["down", 1, 1e300]]}""", "needs [kind, x, y]")]
    [InlineData("""{"do": "expect", "near": {"x": [1]}}""", "\"x\" needs two numbers")]
    [InlineData("""{"do": "expect", "alpha": {"x": []}}""", "\"x\" needs two numbers")]
    [InlineData("""{"do": "expect", "count": {"x": 1.5}}""", "needs a whole number")]
    [InlineData("{\"do\": \"wait\", \"seconds\": 600}\n{\"do\": \"wait\", \"seconds\": 600}\n{\"do\": \"wait\", \"seconds\": 600}\n{\"do\": \"wait\", \"seconds\": 600}\n{\"do\": \"wait\", \"seconds\": 600}\n{\"do\": \"wait\", \"seconds\": 600}", "waits longer than a run may take")]
    public void Command_missing_or_mistyping_its_argument_is_refused_before_it_runs(string line, string says)
    {
        var e = Assert.Throws<FormatException>(() => Run("{\"do\": \"wait\", \"frames\": 1}\n" + line, 100));
        Assert.Contains("test.jsonl:", e.Message);
        Assert.Contains(says, e.Message);
        Assert.Equal(0, _engine.Clock.Frame);
    }
}
