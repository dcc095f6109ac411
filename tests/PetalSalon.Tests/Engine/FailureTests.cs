/*
 * Makes handlers fail inside a running engine and checks through the journal and the log how far
 * the damage reaches. The first test plants one failing handler in a frame, start, press, routine
 * or delayed call, plays five frames and counts what ran before and after the failing lookup. The
 * second throws an ordinary exception from one probe and checks that another probe keeps its
 * frames. Both expect a single log line, however often the failure repeats.
 */
using PetalSalon.Platform;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Time;

namespace PetalSalon.Tests.EngineTests;

/// <summary>A missing object or component ends only the step that needed it, is said once, and the game goes on.</summary>
public class FailureTests
{
    public enum Where { Frame, Start, Press, Routine, DelayedCall }

    /// <summary>
    /// Crosses the five places with both kinds of missing thing, which gives ten cases.
    /// </summary>
    public static TheoryData<Where, bool> Cases()
    {
        var data = new TheoryData<Where, bool>();
        foreach (var where in Enum.GetValues<Where>())
        {
            data.Add(where, false);
            data.Add(where, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Missing_thing_ends_the_step_there_and_is_logged_once(Where where, bool missingComponent)
    {
        var engine = new Engine();
        engine.CreateObject("lamp"); // exists, but has no sprite
        var obj = engine.Touchable("button", System.Numerics.Vector2.Zero);
        var j = new Journal();
        // The lookup in the middle is expected to end the handler, so "before" counts the attempts
        // and "after" must stay at zero.
        void Handler(Probe p)
        {
            p.Note("before");
            if (missingComponent) p.Lookup("lamp").Require<TextLabel>();
            else p.Lookup("ghost");
            p.Note("after");
        }
        // The hooks are set in the setup callback, which AddProbe runs before attaching the probe,
        // so Started is in place when the start arrives.
        obj.AddProbe(j, "h", p =>
        {
            switch (where)
            {
                case Where.Frame: p.Framed = Handler; break;
                case Where.Start: p.Started = Handler; break;
                case Where.Press: p.Pressed = Handler; break;
                case Where.DelayedCall:
                    p.Called = Handler;
                    // With no delay and an interval of 1/60 second the call comes once per step,
                    // which the expected count of five relies on.
                    p.Started = self => self.InvokeRepeating(nameof(Probe.Call), 0, 1f / 60);
                    break;
                case Where.Routine:
                    p.RoutineBody = self => Loop(self);
                    p.Started = self => self.StartRoutine(nameof(Probe.Body));
                    break;
            }
        });
        for (var i = 0; i < 5; i++)
        {
            // Down and up are both queued before the step, so the Press case gets a fresh press in
            // all five frames.
            engine.Pointer(PointerEventKind.Down, System.Numerics.Vector2.Zero);
            engine.Pointer(PointerEventKind.Up, System.Numerics.Vector2.Zero);
            engine.Step();
        }

        // a routine ends at its failed step; every other handler starts afresh next time
        Assert.Equal(where is Where.Start or Where.Routine ? 1 : 5, j.Count("h.before"));
        Assert.Equal(0, j.Count("h.after"));
        // Five failed attempts must still leave one line, since Assert.Single fails on a second
        // one.
        var line = Assert.Single(engine.Log.Lines);
        Assert.Contains(missingComponent ? "missing component TextLabel on \"lamp\"" : "missing object \"ghost\"", line);
        if (where == Where.Routine) Assert.Equal(0, engine.Routines.Count);
        // Probe notes "frame" before it runs the hook, so this count holds even where the frame
        // hook itself fails.
        Assert.Equal(5, j.Count("h.frame")); // the component itself lives on

        IEnumerator<Wait> Loop(Probe self)
        {
            while (true)
            {
                Handler(self);
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void Unexpected_error_in_a_handler_is_logged_once_and_later_frames_run()
    {
        var engine = new Engine();
        var j = new Journal();
        engine.CreateObject("a").AddProbe(j, "a", p => p.Framed = _ => throw new InvalidOperationException("boom"));
        engine.CreateObject("b").AddProbe(j, "b");
        engine.Steps(4);
        Assert.Equal(4, j.Count("b.frame"));
        // The hook throws in all four frames, yet one line is expected, and it must name both the
        // error and the object.
        var line = Assert.Single(engine.Log.Lines);
        Assert.Contains("boom", line);
        Assert.Contains("\"a\"", line);
    }
}
