using PetalSalon.Platform.Scenes;

namespace PetalSalon.Platform.Time;

/// <summary>Delayed and repeated calls of a component's methods by name, in game time.</summary>
public sealed class DelayedCalls
{
    private sealed class Call
    {
        public required Component Owner;
        public required string Name;
        public required Action<object> Action;
        public double Due;
        public float Interval; // below zero: once
        public bool Cancelled;
    }

    private readonly Engine _engine;
    private readonly List<Call> _calls = new();

    internal DelayedCalls(Engine engine) => _engine = engine;

    public int Count => _calls.Count;

    internal void Schedule(Component owner, string name, float delay, float interval)
    {
        var action = MethodBinder.Action(owner.GetType(), name);
        if (action is null)
        {
            _engine.Log.WriteOnce($"missing method {name} on {owner.GetType().Name} (\"{owner.Name}\")");
            return;
        }
        if (owner.IsDestroyed) return;
        _calls.Add(new Call
        {
            Owner = owner, Name = name, Action = action,
            Due = _engine.Clock.Now + Math.Max(0f, delay), Interval = interval,
        });
    }

    internal void Cancel(Component owner, string name)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && c.Name == name) c.Cancelled = true;
    }

    internal void CancelAll(Component owner)
    {
        foreach (var c in _calls)
            if (c.Owner == owner) c.Cancelled = true;
    }

    internal bool IsPending(Component owner, string name)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && c.Name == name) return true;
        return false;
    }

    /// <summary>Fires each due call once; a repeated call's next time counts from its last due time.</summary>
    internal void AdvanceFrame()
    {
        var clock = _engine.Clock;
        var count = _calls.Count; // calls scheduled while firing wait for their own time
        for (var i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.Owner.IsDestroyed || !clock.IsDue(c.Due)) continue;
            if (c.Interval < 0) c.Cancelled = true;
            else c.Due += Math.Max(c.Interval, 1e-4f);
            try { c.Action(c.Owner); }
            catch (Exception e) { _engine.ReportFailure(c.Owner, c.Name, e); }
        }
        var kept = 0;
        for (var i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (!c.Cancelled && !c.Owner.IsDestroyed) _calls[kept++] = c;
        }
        if (kept < _calls.Count) _calls.RemoveRange(kept, _calls.Count - kept);
    }
}
