using PetalSalon.Platform.Tweens;

namespace PetalSalon.Game.Effects;

// The looping attention effects: each is one tween request made when the component starts.

/// <summary>Breathes the x scale of an arrow.</summary>
public class ArrowEffect : TweenOnStart
{
    protected override TweenRequest Request() =>
        new() { Kind = TweenKind.ScaleTo, X = 0.98f, Speed = 0.1f, Ease = EaseKind.Linear, Loop = LoopMode.PingPong };
}

/// <summary>Rocks the object between +5 and -5 degrees.</summary>
public class ButtonEffect : TweenOnStart
{
    protected override TweenRequest Request()
    {
        TurnBy(5f);
        return new() { Kind = TweenKind.RotateTo, Z = -5f, Speed = 45f, Ease = EaseKind.Linear, Loop = LoopMode.PingPong };
    }
}

/// <summary>Bobs the object down by 0.2 and back.</summary>
public class DownArrowEffect : TweenOnStart
{
    protected override TweenRequest Request()
    {
        var p = Transform.Position;
        return new() { Kind = TweenKind.MoveTo, X = p.X, Y = p.Y - 0.2f, Z = 0, Time = 0.5f, Ease = EaseKind.EaseOutSine, Loop = LoopMode.PingPong };
    }
}

/// <summary>Bobs the object right by 0.2 and back.</summary>
public class LeftArrowEffect : TweenOnStart
{
    protected override TweenRequest Request()
    {
        var p = Transform.Position;
        return new() { Kind = TweenKind.MoveTo, X = p.X + 0.2f, Y = p.Y, Z = 0, Time = 0.5f, Ease = EaseKind.EaseOutSine, Loop = LoopMode.PingPong };
    }
}

/// <summary>Springs a button's scale to 1.1 and back.</summary>
public class ScaleBtnEffect : TweenOnStart
{
    protected override TweenRequest Request() =>
        new() { Kind = TweenKind.ScaleTo, X = 1.1f, Y = 1.1f, Time = 0.5f, Ease = EaseKind.EaseOutElastic, Loop = LoopMode.PingPong };
}

/// <summary>The waiting tool's pulse: the whole scale to (1.06, 1.06, 0) and back.</summary>
public class PlayButtonTween : TweenOnStart
{
    protected override TweenRequest Request() =>
        new() { Kind = TweenKind.ScaleTo, X = 1.06f, Y = 1.06f, Z = 0f, Time = 0.3f, Ease = EaseKind.Linear, Loop = LoopMode.PingPong };
}

/// <summary>Punches the scale again and again by the amounts set in the scene.</summary>
public class punchScale : TweenOnStart
{
    public float x;
    public float y;
    public float time;

    protected override TweenRequest Request() =>
        new() { Kind = TweenKind.PunchScale, X = x, Y = y, Time = time, Loop = LoopMode.Loop };
}

/// <summary>Turns the object steadily (the clock hand) for many minutes.</summary>
public class Rotation : TweenOnStart
{
    protected override TweenRequest Request()
    {
        TurnBy(5f);
        return new() { Kind = TweenKind.RotateTo, Z = -15000f, Speed = 20f, Ease = EaseKind.Linear };
    }
}

/// <summary>Turns the object a full turn after another, without end.</summary>
public class RotationAnim : TweenOnStart
{
    protected override TweenRequest Request() =>
        new() { Kind = TweenKind.RotateBy, Z = -360f, Speed = 65f, Ease = EaseKind.Linear, Loop = LoopMode.Loop };
}

/// <summary>Drifts a cloud once to x 12.78 over 30 s.</summary>
public class CloudMovement : TweenOnStart
{
    protected override TweenRequest Request() =>
        new() { Kind = TweenKind.MoveTo, X = 12.78f, Time = 30f, Ease = EaseKind.Linear };
}
