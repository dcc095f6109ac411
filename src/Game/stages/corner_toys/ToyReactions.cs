using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Game.Stages;

/// <summary>The magnifier: what is under the lens looks big, and small again once the lens moves on.</summary>
public class GrowUnder : ToyTouch
{
    public float grow = 2.2f;

    protected override void Enter() => ScaleTarget(grow);
    protected override void Leave() => ScaleTarget(1);

    private void ScaleTarget(float s) =>
        Engine.Tweens.Run(target, new TweenRequest { Kind = TweenKind.ScaleTo, X = s, Y = s, Time = 0.25f, Ease = EaseKind.EaseOutBack });
}

/// <summary>The comb: a combed teddy wiggles with joy, and hearts fly.</summary>
public class WiggleOnTouch : ToyTouch
{
    protected override void Enter()
    {
        Engine.Tweens.Run(target, new TweenRequest { Kind = TweenKind.PunchScale, X = 0.25f, Y = 0.25f, Time = 0.6f });
        Sparkle(); // a teddy likes being combed again and again
    }
}

/// <summary>The toy saw: across the log, and its two halves part and tip over.</summary>
public class SplitOnTouch : ToyTouch
{
    protected override void Enter()
    {
        var halves = target.Children;
        for (var i = 0; i < halves.Count && i < 2; i++)
        {
            var side = i == 0 ? -1 : 1;
            var at = halves[i].Transform.LocalPosition;
            Engine.Tweens.Run(halves[i], new TweenRequest { Kind = TweenKind.MoveTo, X = at.X + side * 0.35f, Y = at.Y - 0.05f, Local = true, Time = 0.4f, Ease = EaseKind.EaseOutBack });
            Engine.Tweens.Run(halves[i], new TweenRequest { Kind = TweenKind.RotateTo, Z = -side * 14f, Time = 0.4f, Ease = EaseKind.EaseOutBack });
        }
        Finish();
    }
}

/// <summary>The broom and the duster: rubbing over leaves or dust takes them away a little each frame.</summary>
public class WipeAway : ToyTouch
{
    /// <summary>How much of the target goes each frame the toy is over it.</summary>
    public float step = 0.025f;

    protected override void Over()
    {
        var drawer = target.Require<SpriteDrawer>();
        var alpha = Math.Max(0, drawer.Colour.A - step);
        drawer.Colour = drawer.Colour with { A = alpha };
        if (alpha <= 0) Finish();
    }
}
