using PetalSalon.Platform;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Time;

namespace PetalSalon.Tests.EngineTests;

/// <summary>Routines and delayed calls count game frames at 60 Hz and end with their owner.</summary>
public class TimingTests
{
    private readonly Engine _engine = new();
    private readonly Journal _j = new();

    private Probe Owner(string name = "owner") => _engine.CreateObject(name).AddProbe(_j, name);

    private static long Resumed(Journal j, string prefix) =>
        long.Parse(j.Lines.Single(l => l.StartsWith(prefix)).Split('@')[1]);

    [Theory]
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(1f / 60, 1)]
    [InlineData(0.0167f, 1)]
    [InlineData(0f, 1)] // no time at all still waits for the next frame
    public void Wait_in_seconds_resumes_that_many_frames_later(float seconds, int frames)
    {
        var p = Owner();
        p.RoutineBody = self => Body(self);
        _engine.Step();
        p.StartRoutine(nameof(Probe.Body));
        var startedAt = _engine.Clock.Frame;
        Assert.Contains("owner.first part", _j.Lines); // ran at once, before any step
        _engine.Steps(frames + 2);
        Assert.Equal(startedAt + frames, Resumed(_j, "owner.resumed"));

        IEnumerator<Wait> Body(Probe self)
        {
            self.Note("first part");
            yield return Wait.Seconds(seconds);
            self.Note($"resumed@{self.Engine.Clock.Frame}");
        }
    }

    [Fact]
    public void Next_frame_and_end_of_frame_waits()
    {
        var p = Owner();
        var seen = new List<string>();
        p.Framed = self =>
        {
            if (self.Engine.Clock.Frame != 1) return;
            self.StartRoutine(Body(self));
        };
        _engine.Steps(3);
        Assert.Equal(["first@1", "end of frame@1", "next frame@2"], seen);

        IEnumerator<Wait> Body(Probe self)
        {
            seen.Add($"first@{self.Engine.Clock.Frame}");
            yield return Wait.EndOfFrame;
            seen.Add($"end of frame@{self.Engine.Clock.Frame}");
            yield return Wait.NextFrame;
            seen.Add($"next frame@{self.Engine.Clock.Frame}");
        }
    }

    [Fact]
    public void Nested_routine_runs_to_its_end_before_the_outer_one_goes_on()
    {
        var seen = new List<string>();
        var p = Owner();
        _engine.Step();
        p.StartRoutine(Outer());
        _engine.Steps(10);
        Assert.Equal(["outer@1", "inner@1", "inner@7", "outer@7"], seen);

        IEnumerator<Wait> Outer()
        {
            seen.Add($"outer@{_engine.Clock.Frame}");
            yield return Wait.For(Inner());
            seen.Add($"outer@{_engine.Clock.Frame}");
        }

        IEnumerator<Wait> Inner()
        {
            seen.Add($"inner@{_engine.Clock.Frame}");
            yield return Wait.Seconds(0.1f);
            seen.Add($"inner@{_engine.Clock.Frame}");
        }
    }

    [Theory]
    [InlineData(0.1f, 6)]
    [InlineData(0.25f, 15)]
    [InlineData(2f, 120)]
    public void Delayed_call_by_name_fires_once_that_many_frames_later(float delay, int frames)
    {
        var p = Owner();
        _engine.Step();
        p.Invoke(nameof(Probe.Ping), delay);
        Assert.True(p.IsInvoking(nameof(Probe.Ping)));
        _engine.Steps(frames + 30);
        Assert.Equal([$"owner.ping@{1 + frames}"], _j.Lines.Where(l => l.Contains("ping")));
        Assert.False(p.IsInvoking(nameof(Probe.Ping)));
    }

    [Fact]
    public void Repeated_call_keeps_its_rhythm_until_cancelled()
    {
        var p = Owner();
        _engine.Step();
        p.InvokeRepeating(nameof(Probe.Ping), 0.5f, 0.25f);
        _engine.Steps(60);
        Assert.Equal(["owner.ping@31", "owner.ping@46", "owner.ping@61"], _j.Lines.Where(l => l.Contains("ping")));
        p.CancelInvoke(nameof(Probe.Ping));
        _engine.Steps(60);
        Assert.Equal(3, _j.Lines.Count(l => l.Contains("ping")));
        Assert.Equal(0, _engine.Calls.Count);
    }

    [Fact]
    public void Cancel_before_due_means_it_never_fires_and_other_calls_stay()
    {
        var p = Owner();
        p.Invoke(nameof(Probe.Ping), 0.1f);
        p.Invoke(nameof(Probe.Call), 0.1f);
        p.Called = self => self.Note("called");
        p.CancelInvoke(nameof(Probe.Ping));
        Assert.False(p.IsInvoking(nameof(Probe.Ping)));
        _engine.Steps(20);
        Assert.DoesNotContain(_j.Lines, l => l.Contains("ping"));
        Assert.Contains("owner.called", _j.Lines);
    }

    private sealed class LateProbe : Probe;

    // Calls by name are bound to the component's own type, so methods its base class declares
    // must still be found and called on it.
    [Fact]
    public void Delayed_calls_and_routines_by_name_reach_methods_a_base_class_declares()
    {
        var p = _engine.CreateObject("late").AddProbe<LateProbe>(_j, "late");
        p.RoutineBody = self => Body(self);
        _engine.Step();
        p.Invoke(nameof(Probe.Ping), 0);
        p.StartRoutine(nameof(Probe.Body));
        _engine.Steps(2);
        Assert.Equal(["late.body@1", "late.ping@2", "late.body@2"], _j.Lines.Where(l => l.Contains('@')));
        Assert.Empty(_engine.Log.Lines);

        static IEnumerator<Wait> Body(Probe self)
        {
            self.Note($"body@{self.Engine.Clock.Frame}");
            yield return Wait.NextFrame;
            self.Note($"body@{self.Engine.Clock.Frame}");
        }
    }

    [Fact]
    public void Missing_method_for_a_delayed_call_is_said_once()
    {
        var p = Owner();
        p.Invoke("NoSuchMethod", 0);
        p.Invoke("NoSuchMethod", 0);
        _engine.Steps(2);
        Assert.Contains("NoSuchMethod", Assert.Single(_engine.Log.Lines));
    }

    public enum Ending { DestroyComponent, DestroyObject, DestroyParent, SceneLoad }

    [Theory]
    [InlineData(Ending.DestroyComponent)]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyParent)]
    [InlineData(Ending.SceneLoad)]
    public void Routines_and_delayed_calls_end_with_their_owner(Ending ending)
    {
        Probe? p = null;
        var engine = new Engine(new EngineSetup
        {
            Scenes = new CodeScenes(e =>
        {
            var parent = e.CreateObject("parent");
            p = e.CreateObject("owner", parent).AddProbe(_j, "owner");
        }, _ => { })
        });
        engine.Scenes.LoadNow(0);
        engine.Step();
        p!.StartRoutine(Ticking(p));
        p.InvokeRepeating(nameof(Probe.Ping), 0.1f, 0.1f);
        engine.Steps(3);
        switch (ending)
        {
            case Ending.DestroyComponent: engine.Destroy(p); break;
            case Ending.DestroyObject: engine.Destroy(p.Object); break;
            case Ending.DestroyParent: engine.Destroy(p.Object.Parent!); break;
            case Ending.SceneLoad: engine.Scenes.Load(1); break;
        }
        engine.Step();
        var said = _j.Lines.Count;
        engine.Steps(30);
        Assert.Equal(said, _j.Lines.Count);
        Assert.Equal(0, engine.Routines.Count);
        Assert.Equal(0, engine.Calls.Count);

        static IEnumerator<Wait> Ticking(Probe self)
        {
            while (true)
            {
                self.Note("tick");
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void Routine_of_an_object_kept_across_loads_survives_the_load()
    {
        var engine = new Engine(new EngineSetup { Scenes = new CodeScenes(_ => { }, _ => { }) });
        engine.Scenes.LoadNow(0);
        var keeper = engine.CreateObject("keeper");
        engine.Objects.KeepAcrossLoads(keeper);
        var p = keeper.AddProbe(_j, "keeper");
        p.InvokeRepeating(nameof(Probe.Ping), 0, 0.5f);
        engine.Scenes.Load(1);
        engine.Steps(61);
        Assert.Equal(3, _j.Lines.Count(l => l.Contains("ping")));
    }
}
