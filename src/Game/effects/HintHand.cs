using System.Numerics;
using PetalSalon.Game.Shell;
using PetalSalon.Platform;
using PetalSalon.Platform.Ads;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Services;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Game.Effects;

/// <summary>
/// The friendly hand that shows the next move after a while without a press: it glides from
/// the open tool to where the tool works, or taps the open button, over and over, and fades as
/// soon as the child presses anything. The hand's sprite sits on a child, placed so the fingertip is at this object's pivot.
/// </summary>
public class HintHand : Component
{
    private const float FadeSeconds = 0.3f;
    private const float GlideSeconds = 1.3f;
    private const float RestSeconds = 0.6f;
    private const float CycleSeconds = FadeSeconds + GlideSeconds + RestSeconds + FadeSeconds;
    private static readonly Vector2 TapFrom = new(0.9f, -0.9f);

    /// <summary>Seconds without a press before the hand comes.</summary>
    public float idle = 6f;

    private int _presses;
    private double _idleSince;
    private float _cycle = -1;
    private Vector2 _from, _to;

    public bool IsShowing => _cycle >= 0;

    public static bool AnyShowing(Engine engine)
    {
        var showing = false;
        engine.Objects.VisitActive(o => showing |= o.Get<HintHand>() is { IsShowing: true });
        return showing;
    }

    protected override void OnStart()
    {
        _presses = Engine.Pointer.Presses;
        _idleSince = Engine.Clock.Now;
        SetAlpha(0);
    }

    protected override void OnFrame()
    {
        if (Busy())
        {
            _idleSince = Engine.Clock.Now;
            _cycle = -1;
            SetAlpha(0);
            return;
        }
        if (!IsShowing)
        {
            if (Engine.Clock.Now - _idleSince < idle - 1e-6 || !TryAim()) return;
            _cycle = 0;
        }
        Animate();
        _cycle += Engine.Clock.Delta;
        if (_cycle >= CycleSeconds && !TryAim()) _cycle = -1;
        else if (_cycle >= CycleSeconds) _cycle = 0;
        if (!IsShowing) SetAlpha(0);
    }

    // A press, a held finger, or something covering the game: the child is busy.
    private bool Busy()
    {
        var pointer = Engine.Pointer;
        var pressed = pointer.Presses != _presses;
        _presses = pointer.Presses;
        return pressed || pointer.IsDown || AdvertSdk.Of(Engine).IsCovering || GrownUpGate.Of(Engine).IsShowing
               || ShareSheet.Of(Engine).IsOpen;
    }

    // Open tools first, then open buttons, in scene order.
    private bool TryAim()
    {
        Hint? tool = null, button = null;
        Engine.Objects.VisitActive(o =>
        {
            if (o.Get<Hint>() is not { IsOpen: true } hint) return;
            if (hint.IsTool) tool ??= hint;
            else button ??= hint;
        });
        var chosen = tool ?? button;
        if (chosen is null) return false;
        _to = chosen.Goal;
        _from = chosen.IsTool ? Hint.Centre(chosen.Object) : _to + TapFrom;
        return true;
    }

    private void Animate()
    {
        var t = _cycle;
        var glide = Math.Clamp((t - FadeSeconds) / GlideSeconds, 0, 1);
        var at = Vector2.Lerp(_from, _to, Ease.Evaluate(EaseKind.EaseInOutSine, glide));
        Transform.Position = new Vector3(at, 0);
        var fadeIn = Math.Clamp(t / FadeSeconds, 0, 1);
        var fadeOut = Math.Clamp((CycleSeconds - t) / FadeSeconds, 0, 1);
        SetAlpha(Math.Min(fadeIn, fadeOut));
    }

    private void SetAlpha(float a) => ObjectTree.Walk(Object, o =>
    {
        if (o.Get<SpriteDrawer>() is { } drawer) drawer.Colour = drawer.Colour.WithAlpha(a);
    }, activeOnly: false);
}
