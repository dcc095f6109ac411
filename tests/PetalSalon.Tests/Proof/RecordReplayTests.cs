using System.Numerics;
using PetalSalon.Game;
using PetalSalon.Platform;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scripting;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Proof;

/// <summary>What the pointer did in one run, written by the recorder and played headless, gives the same game at every frame.</summary>
[Collection("game state")]
public class RecordReplayTests
{
    [Theory]
    [InlineData("random hand", 4)]
    [InlineData("face_cleaning.jsonl", 0)]
    public void A_recorded_run_replays_frame_for_frame(string driver, int scene)
    {
        GameStateReset.All();
        var original = Content.Game(scene, seed: 7);
        var recorder = new PointerRecorder(original, driver);
        var drive = Driver(driver, original);
        var seen = new List<string>();
        while (drive())
        {
            original.Step();
            recorder.AfterStep();
            seen.Add(Snapshot(original));
        }
        Assert.Contains(seen, s => !s.Contains("held |")); // the hand did take hold of something

        GameStateReset.All();
        var replay = Content.Game(scene, seed: 7);
        var runner = new ScriptRunner(PlayScript.Parse(recorder.Script, "recorded.jsonl"), replay);
        for (var frame = 0; frame < seen.Count; frame++)
        {
            runner.BeforeStep();
            replay.Step();
            Assert.Equal(seen[frame], Snapshot(replay));
        }
        runner.BeforeStep();
        Assert.Equal(ScriptStatus.Passed, runner.Status);
    }

    /// <summary>Feeds the pointer before each step; false once the run is over.</summary>
    private static Func<bool> Driver(string driver, Engine engine)
    {
        if (driver.EndsWith(".jsonl"))
        {
            var script = new ScriptRunner(PlayScript.Load(Content.ScriptPath(driver)), engine, GameBootstrap.ScriptContext(engine));
            return () =>
            {
                script.BeforeStep();
                return script.Status == ScriptStatus.Running;
            };
        }
        // A hand that presses, wanders (off the picture too) and lets go at odd moments; it keeps
        // below the banner, whose grown-up gate would take every later press.
        var random = new Random(4);
        var frames = 0;
        return () =>
        {
            if (random.Next(12) == 0)
                engine.Pointer.Enqueue((PointerEventKind)random.Next(3), new Vector2(random.Next(-100, 1400), random.Next(90, 800)));
            return ++frames <= 1500;
        };
    }

    /// <summary>The scene, and every object's place, activity and colour.</summary>
    private static string Snapshot(Engine engine)
    {
        var parts = new List<string> { $"scene {engine.Scenes.CurrentIndex}", $"held {engine.Pointer.Held?.Name}" };
        engine.Objects.Visit(o => parts.Add($"{o.Name} {o.ActiveSelf} {o.Transform.Position} {o.Get<SpriteRenderer>()?.Colour}"));
        return string.Join("|", parts);
    }
}
