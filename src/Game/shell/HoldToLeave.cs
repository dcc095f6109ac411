using System.Numerics;
using PetalSalon.Game.Effects;
using PetalSalon.Game.Tools;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Toolkit;

namespace PetalSalon.Game.Shell;

/// <summary>
/// For a button that throws the child's work away (Back, Home, Replay): it fires only when pressed
/// and held, while a ring fills around it and it grows. A quick tap wiggles it with a soft "not yet"
/// and shows the ring starting; after two quick taps the hand shows how to hold it.
/// </summary>
public class HoldToLeave : Component, IHoldRingSource
{
    public const float HoldSeconds = 1f;
    private const float Grow = 0.18f;
    private const float SquashSeconds = 0.2f;
    private const float RingLingerSeconds = 0.5f;

    // the wiggle is a NotYet added to the button when it is first tapped
    private static readonly AddsToOwn Wiggles = new(typeof(NotYet));

    private double _pressedAt = double.NaN;
    private double _letGoAt = double.NegativeInfinity;
    private float _letGoFill;
    private int _quickTaps;

    public bool IsHeld => !double.IsNaN(_pressedAt);

    private float Filled => IsHeld ? (float)((Engine.Clock.Now - _pressedAt) / HoldSeconds) : 0f;

    public (Vector2 Centre, float Radius, float Filled)? Ring
    {
        get
        {
            if (!IsActiveAndEnabled || Object.Get<SpriteDrawer>() is not { Sprite: not null } drawer) return null;
            var box = drawer.Bounds;
            var radius = MathF.Max(box.Size.X, box.Size.Y) * 0.62f;
            if (IsHeld) return (box.Center, radius, Filled);
            // a tap that let go early leaves the ring it started on show for a moment
            return Engine.Clock.Now - _letGoAt < RingLingerSeconds ? (box.Center, radius, _letGoFill) : null;
        }
    }

    protected override void OnStart()
    {
        Object.Require<ToolkitButton>().WaitsForHold = true;
        HoldRing.Of(Engine).Add(this);
    }

    protected override void OnDestroyed() => HoldRing.Of(Engine).Remove(this);

    protected override void OnDisable() => LetGo();

    protected override void OnPress()
    {
        if (Object.Get<ToolkitButton>() is { Enabled: true }) _pressedAt = Engine.Clock.Now;
    }

    protected override void OnRelease()
    {
        if (!IsHeld) return;
        _letGoFill = Math.Max(Filled, 0.08f);
        _letGoAt = Engine.Clock.Now;
        LetGo();
        (Object.Get<NotYet>() ?? Object.Add<NotYet>()).Wiggle();
        if (++_quickTaps >= 2) HintHand.In(Engine)?.ShowHold(Object);
    }

    protected override void OnFrame()
    {
        if (!IsHeld) return;
        var held = (float)(Engine.Clock.Now - _pressedAt);
        if (held >= SquashSeconds) SetScale(1f + Grow * Math.Min(1f, (held - SquashSeconds) / (HoldSeconds - SquashSeconds)));
        if (held < HoldSeconds - 1e-6) return;
        LetGo();
        _quickTaps = 0;
        Object.Require<ToolkitButton>().OnClick?.Invoke();
    }

    private void LetGo()
    {
        _pressedAt = double.NaN;
        SetScale(1f);
    }

    private void SetScale(float scale)
    {
        if (Object.Get<SpriteDrawer>() is { } drawer) drawer.VisualScale = scale;
    }
}
