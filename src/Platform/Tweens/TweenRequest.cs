using PetalSalon.Platform.Scenes;

namespace PetalSalon.Platform.Tweens;

public enum TweenKind : byte { MoveTo, ScaleTo, RotateTo, RotateBy, PunchScale }

public enum LoopMode : byte { None, Loop, PingPong }

/// <summary>
/// One animation of one object: what changes, to which values (unnamed axes keep theirs), over a
/// duration or at a speed, after a delay, along an ease, looped or not, with an optional callback.
/// </summary>
public sealed class TweenRequest
{
    public TweenKind Kind { get; init; }
    public float? X { get; init; }
    public float? Y { get; init; }
    public float? Z { get; init; }
    /// <summary>Local coordinates; world coordinates when false.</summary>
    public bool Local { get; init; }
    public float? Time { get; init; }
    /// <summary>Units (or degrees, or scale units) per second; turned into a duration at the start.</summary>
    public float? Speed { get; init; }
    public float Delay { get; init; }
    public EaseKind Ease { get; init; } = EaseKind.Linear;
    public LoopMode Loop { get; init; }
    /// <summary>Method called by name when a non-looping tween finishes.</summary>
    public string? OnComplete { get; init; }
    /// <summary>The object whose component receives <see cref="OnComplete"/>; the tweened object when null.</summary>
    public SceneObject? OnCompleteTarget { get; init; }
}
