namespace PetalSalon.Platform.Tweens;

public enum EaseKind : byte
{
    Linear,
    EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInQuart, EaseOutQuart, EaseInOutQuart,
    EaseInQuint, EaseOutQuint, EaseInOutQuint,
    EaseInSine, EaseOutSine, EaseInOutSine,
    EaseInExpo, EaseOutExpo, EaseInOutExpo,
    EaseInCirc, EaseOutCirc, EaseInOutCirc,
    EaseInBounce, EaseOutBounce, EaseInOutBounce,
    EaseInBack, EaseOutBack, EaseInOutBack,
    EaseInElastic, EaseOutElastic, EaseInOutElastic,
    Spring,
    Punch,
}

/// <summary>
/// Easing curves. Each family is written once as its "in" curve; "out" is the in curve turned
/// around and "in-out" runs the in curve then the out curve, each over half the time.
/// </summary>
public static class Ease
{
    private enum Family : byte { Quad, Cubic, Quart, Quint, Sine, Expo, Circ, Bounce, Back, Elastic }

    /// <summary>An ease by its name ("easeOutBack"); numbers are not names.</summary>
    public static bool TryParse(string name, out EaseKind kind)
    {
        kind = EaseKind.Linear;
        return name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse(name, ignoreCase: true, out kind);
    }

    public static float Evaluate(EaseKind kind, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (kind)
        {
            case EaseKind.Linear: return t;
            case EaseKind.Spring: return Spring(t);
            case EaseKind.Punch: return Punch(t);
        }
        var index = (int)kind - (int)EaseKind.EaseInQuad;
        var family = (Family)(index / 3);
        return (index % 3) switch
        {
            0 => In(family, t),
            1 => 1f - In(family, 1f - t),
            _ => t < 0.5f ? In(family, 2f * t) / 2f : 1f - In(family, 2f * (1f - t)) / 2f,
        };
    }

    private static float In(Family family, float t) => family switch
    {
        Family.Quad => t * t,
        Family.Cubic => t * t * t,
        Family.Quart => t * t * t * t,
        Family.Quint => t * t * t * t * t,
        Family.Sine => 1f - MathF.Cos(t * MathF.PI / 2f),
        Family.Expo => t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f)),
        Family.Circ => 1f - MathF.Sqrt(1f - t * t),
        Family.Bounce => 1f - BounceOut(1f - t),
        Family.Back => t * t * (2.70158f * t - 1.70158f),
        Family.Elastic => t <= 0f || t >= 1f ? t : -MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1.075f) * MathF.Tau / 0.3f),
        _ => t,
    };

    // A ball dropped on the floor: four arcs, each a quarter of the height of the last.
    private static float BounceOut(float t)
    {
        const float k = 7.5625f;
        if (t < 1f / 2.75f) return k * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return k * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return k * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return k * t * t + 0.984375f;
    }

    /// <summary>Overshoots and settles on 1 like a spring let go.</summary>
    private static float Spring(float t) => t >= 1f ? 1f : 1f - MathF.Cos(t * 4.5f * MathF.PI) * MathF.Exp(-6f * t);

    /// <summary>A quick shake that dies away, starting and ending at 0.</summary>
    public static float Punch(float t) => t <= 0f || t >= 1f ? 0f : MathF.Sin(t * 6f * MathF.PI) * (1f - t);
}
