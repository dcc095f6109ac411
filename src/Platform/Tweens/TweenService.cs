using System.Numerics;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Toolkit;

namespace PetalSalon.Platform.Tweens;

/// <summary>
/// Runs tween requests. Every tween belongs to the object it animates and ends with it; all
/// tweens of an object can be stopped, paused and resumed together.
/// </summary>
public sealed class TweenService
{
    private sealed class Tween
    {
        public SceneObject Target = null!;
        public TweenRequest Request = null!;
        public Vector3 From;
        public Vector3 To;
        public float Duration;
        public double Elapsed;
        public bool Begun;
        public bool Paused;
        public bool Dead;
    }

    private readonly Engine _engine;
    private readonly List<Tween> _tweens = new();
    private readonly Stack<Tween> _pool = new();

    internal TweenService(Engine engine) => _engine = engine;

    public int Count => _tweens.Count;

    public void Run(SceneObject target, TweenRequest request)
    {
        if (target.IsDestroyed) return;
        var tween = _pool.Count > 0 ? _pool.Pop() : new Tween();
        tween.Target = target;
        tween.Request = request;
        tween.Elapsed = 0;
        tween.Begun = tween.Paused = tween.Dead = false;
        _tweens.Add(tween);
    }

    public int CountOn(SceneObject target)
    {
        var n = 0;
        foreach (var t in _tweens) if (!t.Dead && t.Target == target) n++;
        return n;
    }

    public void Stop(SceneObject target) { foreach (var t in _tweens) if (t.Target == target) t.Dead = true; }
    public void Pause(SceneObject target) { foreach (var t in _tweens) if (t.Target == target) t.Paused = true; }
    public void Resume(SceneObject target) { foreach (var t in _tweens) if (t.Target == target) t.Paused = false; }

    internal void RemoveTree(SceneObject root)
    {
        foreach (var t in _tweens)
            for (var o = t.Target; o is not null; o = o.Parent)
                if (o == root) { t.Dead = true; break; }
    }

    internal void Advance(float dt)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Dead || t.Paused) continue;
            if (t.Target.IsDestroyed) { t.Dead = true; continue; }
            t.Elapsed += dt;
            var r = t.Request;
            if (t.Elapsed < r.Delay - 1e-6) continue;
            if (!t.Begun) Begin(t);
            var run = t.Elapsed - r.Delay;
            if (r.Loop == LoopMode.None)
            {
                var done = t.Duration <= 0 || run >= t.Duration - 1e-6;
                Apply(t, done ? 1f : (float)(run / t.Duration));
                if (done) Finish(t);
                continue;
            }
            if (t.Duration <= 0) { Apply(t, 1f); continue; }
            var cycles = run / t.Duration;
            var nearest = Math.Round(cycles);
            if (Math.Abs(cycles - nearest) < 1e-6) cycles = nearest; // land exactly on the ends of a swing
            var whole = Math.Floor(cycles);
            var phase = (float)(cycles - whole);
            if (r.Loop == LoopMode.PingPong && ((long)whole & 1) == 1) phase = 1f - phase;
            Apply(t, phase);
        }
        Compact();
    }

    private void Begin(Tween t)
    {
        t.Begun = true;
        var r = t.Request;
        var tr = t.Target.Transform;
        t.From = r.Kind switch
        {
            TweenKind.MoveTo => r.Local ? tr.LocalPosition : tr.Position,
            TweenKind.ScaleTo or TweenKind.PunchScale => tr.LocalScale,
            _ => tr.LocalEulerAngles,
        };
        var amount = new Vector3(r.X ?? 0, r.Y ?? 0, r.Z ?? 0);
        t.To = r.Kind switch
        {
            TweenKind.RotateBy => t.From + amount * 360f,
            TweenKind.PunchScale => amount,
            TweenKind.RotateTo when !r.Local && t.Target.Parent is { } p => Mix(t.From, amount - new Vector3(0, 0, p.Transform.WorldRotationZ), r),
            _ => Mix(t.From, amount, r),
        };
        var distance = r.Kind == TweenKind.PunchScale ? t.To.Length() : Vector3.Distance(t.From, t.To);
        t.Duration = r.Speed is > 0 and var speed ? distance / speed : r.Time ?? 0f;
    }

    private static void Apply(Tween t, float progress)
    {
        var r = t.Request;
        Vector3 value;
        if (r.Kind == TweenKind.PunchScale) value = t.From + t.To * Ease.Punch(progress);
        else value = Vector3.Lerp(t.From, t.To, Ease.Evaluate(r.Ease, progress));
        if (r.Kind == TweenKind.RotateBy && progress >= 1f) value = t.To;
        var tr = t.Target.Transform;
        switch (r.Kind)
        {
            case TweenKind.MoveTo:
                if (r.Local) tr.LocalPosition = Mix(tr.LocalPosition, value, r);
                else tr.Position = Mix(tr.Position, value, r);
                break;
            case TweenKind.ScaleTo:
                tr.LocalScale = Mix(tr.LocalScale, value, r);
                break;
            case TweenKind.PunchScale:
                tr.LocalScale = value;
                break;
            default:
                tr.LocalEulerAngles = Mix(tr.LocalEulerAngles, value, r);
                break;
        }
    }

    // Only the axes the request names change; the others keep whatever they hold now.
    private static Vector3 Mix(Vector3 current, Vector3 value, TweenRequest r) =>
        new(r.X.HasValue ? value.X : current.X, r.Y.HasValue ? value.Y : current.Y, r.Z.HasValue ? value.Z : current.Z);

    private void Finish(Tween t)
    {
        t.Dead = true;
        var r = t.Request;
        if (r.OnComplete is null) return;
        var receiver = r.OnCompleteTarget ?? t.Target;
        if (receiver.IsDestroyed) return;
        try
        {
            new ButtonBinding(receiver, r.OnComplete).Invoke();
        }
        catch (Exception e)
        {
            _engine.ReportFailure(receiver.AllComponents.FirstOrDefault(), $"tween callback {r.OnComplete}", e);
        }
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Dead) { t.Target = null!; t.Request = null!; _pool.Push(t); }
            else _tweens[kept++] = t;
        }
        if (kept < _tweens.Count) _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
