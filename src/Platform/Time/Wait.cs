namespace PetalSalon.Platform.Time;

internal enum WaitKind : byte { NextFrame, Seconds, EndOfFrame, Nested }

/// <summary>What a routine yields: a pause in game seconds, one frame, the end of this frame, or a nested routine.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Duration;
    internal readonly IEnumerator<Wait>? Nested;

    private Wait(WaitKind kind, float duration, IEnumerator<Wait>? nested)
    {
        Kind = kind;
        Duration = duration;
        Nested = nested;
    }

    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);
    public static Wait NextFrame => new(WaitKind.NextFrame, 0, null);
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0, null);
    public static Wait For(IEnumerator<Wait> nested) => new(WaitKind.Nested, 0, nested);
}
