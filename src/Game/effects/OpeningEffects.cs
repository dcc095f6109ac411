using System.Numerics;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Game.Effects;

/// <summary>A title's entrance: it falls from above the view onto its place and bounces there.</summary>
public class DropIn : TweenOnStart
{
    public float height = 6f;
    public float delay;

    protected override TweenRequest Request()
    {
        var rest = Transform.LocalPosition;
        Transform.LocalPosition = rest + new Vector3(0, height, 0);
        return new() { Kind = TweenKind.MoveTo, X = rest.X, Y = rest.Y, Local = true, Time = 0.9f, Delay = delay, Ease = EaseKind.EaseOutBounce };
    }
}

/// <summary>A button's entrance: one springy bounce of its size, after the title has landed.</summary>
public class Bounce : TweenOnStart
{
    public float delay = 0.8f;

    protected override TweenRequest Request() => Punch(delay);

    public static TweenRequest Punch(float delay) =>
        new() { Kind = TweenKind.PunchScale, X = 0.3f, Y = 0.3f, Time = 0.9f, Delay = delay };
}
