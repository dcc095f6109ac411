using System.Numerics;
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
    [Fact]
    public void A_recorded_run_replays_frame_for_frame()
    {
        GameStateReset.All();
        var original = Content.Game(4, seed: 7);
        var recorder = new PointerRecorder(original, "test run");
        var seen = new List<string>();
        var random = new Random(4);
        for (var frame = 0; frame < 1500; frame++)
        {
            // A hand that presses, wanders (off the picture too) and lets go at odd moments.
            if (random.Next(12) == 0)
            {
                var kind = (PointerEventKind)random.Next(3);
                original.Pointer.Enqueue(kind, new Vector2(random.Next(-100, 1400), random.Next(-100, 800)));
            }
            original.Step();
            recorder.AfterStep();
            seen.Add(Snapshot(original));
        }
        Assert.Contains(seen, s => !s.Contains("held |")); // the hand did take hold of something

        GameStateReset.All();
        var replay = Content.Game(4, seed: 7);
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

    /// <summary>The scene, and every object's place, activity and colour.</summary>
    private static string Snapshot(Engine engine)
    {
        var parts = new List<string> { $"scene {engine.Scenes.CurrentIndex}", $"held {engine.Pointer.Held?.Name}" };
        engine.Objects.Visit(o => parts.Add($"{o.Name} {o.ActiveSelf} {o.Transform.Position} {o.Get<SpriteRenderer>()?.Colour}"));
        return string.Join("|", parts);
    }
}
