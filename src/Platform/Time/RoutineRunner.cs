using PetalSalon.Platform.Scenes;

namespace PetalSalon.Platform.Time;

/// <summary>
/// Runs every routine of the engine. A new routine runs its first part at once, up to its
/// first wait; the rest advances between frames in game time. Routines end with their owner.
/// </summary>
public sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();

    internal RoutineRunner(Engine engine) => _engine = engine;

    public int Count => _routines.Count;

    public Routine Start(Component owner, string methodName)
    {
        var factory = MethodBinder.Routine(owner.GetType(), methodName);
        if (factory is null)
        {
            _engine.Log.WriteOnce($"missing routine {methodName} on {owner.GetType().Name} (\"{owner.Name}\")");
            return Finished(owner, methodName);
        }
        return Start(owner, factory(owner), methodName);
    }

    public Routine Start(Component owner, IEnumerator<Wait> body, string name)
    {
        var routine = new Routine(owner, name, body);
        if (owner.IsDestroyed) { routine.IsDone = true; return routine; }
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    /// <summary>Resumes every routine whose wait of seconds or frames is over.</summary>
    internal void AdvanceFrame()
    {
        var clock = _engine.Clock;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.Owner.IsDestroyed) continue;
            var due = r.Waiting switch
            {
                WaitKind.Seconds => clock.IsDue(r.WakeAt),
                WaitKind.NextFrame => clock.Frame >= r.ResumeFrame,
                _ => false,
            };
            if (due) Step(r);
        }
    }

    /// <summary>Resumes the routines that wait for the end of this frame.</summary>
    internal void AdvanceEndOfFrame()
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && !r.Owner.IsDestroyed && r.Waiting == WaitKind.EndOfFrame) Step(r);
        }
        Compact();
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Owner.IsDestroyed) r.IsDone = true;
            if (!r.IsDone) _routines[kept++] = r;
        }
        if (kept < _routines.Count) _routines.RemoveRange(kept, _routines.Count - kept);
    }

    private void Step(Routine r)
    {
        while (!r.IsDone)
        {
            var body = r.Bodies.Peek();
            bool more;
            try
            {
                more = body.MoveNext();
            }
            catch (Exception e)
            {
                _engine.ReportFailure(r.Owner, r.Name, e);
                r.IsDone = true;
                return;
            }
            if (!more)
            {
                r.Bodies.Pop();
                if (r.Bodies.Count == 0) r.IsDone = true;
                continue;
            }
            var wait = body.Current;
            r.Waiting = wait.Kind;
            switch (wait.Kind)
            {
                case WaitKind.Nested when wait.Nested is not null:
                    r.Bodies.Push(wait.Nested);
                    continue;
                case WaitKind.Seconds when wait.Duration > 0:
                    r.WakeAt = _engine.Clock.Now + wait.Duration;
                    return;
                case WaitKind.EndOfFrame:
                    return;
                default:
                    r.Waiting = WaitKind.NextFrame;
                    r.ResumeFrame = _engine.Clock.Frame + 1;
                    return;
            }
        }
    }

    private static Routine Finished(Component owner, string name) =>
        new(owner, name, Enumerable.Empty<Wait>().GetEnumerator()) { IsDone = true };
}
