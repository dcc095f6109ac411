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
/// the open tool to where the tool works, or taps the button that moves the child on (one not
/// pressed yet first), over and over, and fades as soon as the child presses anything. A button
/// that must be held is shown pressed while its ring fills. The game can also ask for the hand
/// at once, to show a thing or how to hold a button. The hand's sprite sits on a child, placed
/// so the fingertip is at this object's pivot.
/// </summary>
public class HintHand : Component, IHoldRingSource
{
    private const float FadeSeconds = 0.3f;
    private const float GlideSeconds = 1.3f;
    private const float RestSeconds = 0.6f;
    private const float HoldRestSeconds = HoldToLeave.HoldSeconds + 0.4f;
    private static readonly Vector2 TapFrom = new(0.9f, -0.9f);

    /// <summary>Seconds without a press before the hand comes.</summary>
    public float idle = 6f;

    private int _presses;
    private double _idleSince;
    private float _cycle = -1;
    private Vector2 _from, _to;
    private bool _hold;
    private float _ringRadius;
    private SceneObject? _asked;
    private bool _askedHold;

    public bool IsShowing => _cycle >= 0;

    /// <summary>Where the hand's move ends while it shows: what it points at.</summary>
    public Vector2? PointsAt => IsShowing ? _to : null;

    private float RestLength => _hold ? HoldRestSeconds : RestSeconds;

    private float CycleSeconds => FadeSeconds + GlideSeconds + RestLength + FadeSeconds;

    public static bool AnyShowing(Engine engine) => In(engine) is { IsShowing: true };

    /// <summary>The scene's hand, if it has one.</summary>
    public static HintHand? In(Engine engine)
    {
        HintHand? hand = null;
        engine.Objects.VisitActive(ref hand, static (SceneObject o, ref HintHand? h) => h ??= o.Get<HintHand>());
        return hand;
    }

    /// <summary>Shows the hand tapping <paramref name="target"/> now, until the child presses or it goes.</summary>
    public void Show(SceneObject target) => Ask(target, hold: false);

    /// <summary>Shows the hand pressing and holding <paramref name="button"/> as soon as the finger is up.</summary>
    public void ShowHold(SceneObject button) => Ask(button, hold: true);

    private void Ask(SceneObject target, bool hold)
    {
        _asked = target;
        _askedHold = hold;
        _cycle = -1;
    }

    public (Vector2 Centre, float Radius, float Filled)? Ring
    {
        get
        {
            var pressing = _cycle - FadeSeconds - GlideSeconds;
            if (!_hold || !IsShowing || pressing < 0 || pressing > RestLength) return null;
            return (_to, _ringRadius, pressing / HoldToLeave.HoldSeconds);
        }
    }

    protected override void OnStart()
    {
        _presses = Engine.Pointer.Presses;
        _idleSince = Engine.Clock.Now;
        SetAlpha(0);
        HoldRing.Of(Engine).Add(this);
    }

    protected override void OnDestroyed() => HoldRing.Of(Engine).Remove(this);

    protected override void OnFrame()
    {
        var pointer = Engine.Pointer;
        var pressed = pointer.Presses != _presses;
        _presses = pointer.Presses;
        var askedGone = _asked is { } asked && (asked.IsDestroyed || !asked.ActiveInHierarchy);
        if (askedGone || pressed && IsShowing) _asked = null;
        if (askedGone || pressed || pointer.IsDown || Covered())
        {
            _idleSince = Engine.Clock.Now;
            _cycle = -1;
            SetAlpha(0);
            return;
        }
        if (!IsShowing)
        {
            if (_asked is null && Engine.Clock.Now - _idleSince < idle - 1e-6 || !TryAim()) return;
            _cycle = 0;
        }
        Animate();
        _cycle += Engine.Clock.Delta;
        if (_cycle >= CycleSeconds) _cycle = TryAim() ? 0 : -1;
        if (!IsShowing) SetAlpha(0);
    }

    // Something covering the game: the hand has nothing to show under it.
    private bool Covered() =>
        AdvertSdk.Of(Engine).IsCovering || GrownUpGate.Of(Engine).IsShowing || ShareSheet.Of(Engine).IsOpen;

    // What the game asked for first; then open tools, then open buttons not pressed yet, in scene order.
    private bool TryAim()
    {
        if (_asked is { } asked)
        {
            Aim(asked, Hint.Centre(asked), isTool: false, _askedHold);
            return true;
        }
        // Asked every frame while the hand waits for something open, so the walk keeps its picks on the stack.
        var picks = new Picks();
        Engine.Objects.VisitActive(ref picks, static (SceneObject o, ref Picks p) =>
        {
            if (o.Get<Hint>() is not { IsOpen: true } hint) return;
            if (hint.IsTool) p.Tool ??= hint;
            else if (!hint.WasPressed) p.Fresh ??= hint;
            else p.Button ??= hint;
        });
        var chosen = picks.Tool ?? picks.Fresh ?? picks.Button;
        if (chosen is null) return false;
        Aim(chosen.Object, chosen.Goal, chosen.IsTool, chosen.Object.Get<HoldToLeave>() is not null);
        return true;
    }

    private void Aim(SceneObject target, Vector2 goal, bool isTool, bool hold)
    {
        _to = goal;
        _from = isTool ? Hint.Centre(target) : _to + TapFrom;
        _hold = hold;
        _ringRadius = target.Get<SpriteDrawer>() is { Sprite: not null } d ? MathF.Max(d.Bounds.Size.X, d.Bounds.Size.Y) * 0.62f : 0.8f;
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

    private void SetAlpha(float a) => ObjectTree.Walk(Object, ref a, static (SceneObject o, ref float alpha) =>
    {
        if (o.Get<SpriteDrawer>() is { } drawer) drawer.Colour = drawer.Colour.WithAlpha(alpha);
    }, activeOnly: false);

    private struct Picks
    {
        public Hint? Tool, Fresh, Button;
    }
}
