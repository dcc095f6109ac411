using PetalSalon.Platform.Core;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Time;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Game.Effects;

// Effects that run a timed sequence on their object and start themselves again at the end.

/// <summary>The two that move their object by (xAxis, yAxis) over <see cref="time"/> seconds, from wherever it is now.</summary>
public abstract class LegEffect : Component
{
    public float xAxis;
    public float yAxis;
    public float time;

    protected override void OnStart() => StartRoutine(nameof(toandfro));

    public abstract IEnumerator<Wait> toandfro();

    // Each leg starts from where the object is now, not from a stored home.
    protected void Leg(int direction, LoopMode loop = LoopMode.None)
    {
        var p = Transform.Position;
        Engine.Tweens.Run(Object, new TweenRequest
        {
            Kind = TweenKind.MoveTo, X = p.X + direction * xAxis, Y = p.Y + direction * yAxis, Time = time, Ease = EaseKind.Linear, Loop = loop,
        });
    }
}

/// <summary>Walks out by (xAxis, yAxis), turns round, walks back, turns again and pauses, for ever.</summary>
public class ToAndFro : LegEffect
{
    public override IEnumerator<Wait> toandfro()
    {
        yield return Wait.Seconds(0.1f);
        Leg(+1);
        yield return Wait.Seconds(time);
        Turn();
        Leg(-1);
        yield return Wait.Seconds(time);
        Turn();
        StartRoutine(nameof(toandfro));
    }

    /// <summary>Hides the gem "gm" + i.</summary>
    public void onGems(int i) => Find("gm" + i).Require<ToolkitSprite>().Colour = Colour.White.WithAlpha(0);

    private void Turn()
    {
        var sprite = Object.Require<ToolkitSprite>();
        sprite.FlipX = !sprite.FlipX;
    }
}

/// <summary>Starts bobbing by (xAxis, yAxis) after a short pause, and keeps bobbing.</summary>
public class IndicatorEffect : LegEffect
{
    public override IEnumerator<Wait> toandfro()
    {
        yield return Wait.Seconds(0.1f);
        Leg(+1, LoopMode.PingPong);
    }
}

/// <summary>Drifts to (finalx, finaly) in <see cref="time"/> seconds, jumps back to (initialx, initialy) and drifts again.</summary>
public class CloudEffect : Component
{
    public float finalx;
    public float finaly;
    public float initialx;
    public float initialy;
    public float time;

    protected override void OnStart() => moveLeft();

    public void moveLeft()
    {
        StartRoutine(nameof(reposition));
        Engine.Tweens.Run(Object, new TweenRequest { Kind = TweenKind.MoveTo, X = finalx, Y = finaly, Time = time, Ease = EaseKind.Linear });
    }

    public IEnumerator<Wait> reposition()
    {
        yield return Wait.Seconds(time);
        Transform.Position = new System.Numerics.Vector3(initialx, initialy, 0);
        moveLeft();
    }
}

/// <summary>Hides and shows its sprite for random spells of up to a second each.</summary>
public class BlinkEffect : Component
{
    public float time;

    protected override void OnStart() => StartRoutine(nameof(blinkEffect));

    public IEnumerator<Wait> blinkEffect()
    {
        var sprite = Object.Require<ToolkitSprite>();
        sprite.Colour = Colour.White.WithAlpha(0);
        time = Engine.Random.Value();
        yield return Wait.Seconds(time);
        sprite.Colour = Colour.White;
        time = Engine.Random.Value();
        yield return Wait.Seconds(time);
        StartRoutine(nameof(blinkEffect));
    }
}

/// <summary>
/// One turn about one axis, after half a second; it says when it is done and then removes itself.
/// Given both a time and a speed, the speed sets how long the turn takes (as for every tween), so
/// the effect waits for its own turn to finish rather than for the time.
/// </summary>
public class SlideEffect : Component
{
    /// <summary>False while any turn runs; true again when a turn completes.</summary>
    public static bool isSlideEffectDone = true;

    private bool _turned;

    public IEnumerator<Wait> slideEffect(float angle, float time, float speed, string axis)
    {
        isSlideEffectDone = false;
        yield return Wait.Seconds(0.5f);
        Engine.Tweens.Run(Object, new TweenRequest
        {
            Kind = TweenKind.RotateTo, X = axis == "x" ? angle : null, Y = axis == "y" ? angle : null, Z = axis == "z" ? angle : null,
            Time = time, Speed = speed, OnComplete = nameof(rotateDone),
        });
        // until the turn is done, or stopped along with the object's other tweens
        while (!_turned && Engine.Tweens.CountOn(Object) > 0) yield return Wait.NextFrame;
        Destroy(this);
    }

    public void rotateDone()
    {
        _turned = true;
        isSlideEffectDone = true;
    }
}
