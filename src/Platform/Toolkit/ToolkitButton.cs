using PetalSalon.Platform.Core;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Time;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Platform.Toolkit;

/// <summary>A handler bound to a button: the object whose component has it, and its name.</summary>
public sealed record ButtonBinding(SceneObject Target, string Handler)
{
    /// <summary>Calls the handler on the first component of the target that has it.</summary>
    public void Invoke()
    {
        foreach (var c in Target.AllComponents)
        {
            if (c.IsDestroyed) continue;
            var action = MethodBinder.Action(c.GetType(), Handler);
            if (action is null) continue;
            action(c);
            return;
        }
        throw new MissingComponentException(Target.Name, $"handler {Handler}");
    }
}

/// <summary>
/// The toolkit's button. It fires on the press, since young children lift their finger
/// anywhere; a disabled button ignores the press. The sprite squashes and springs back.
/// </summary>
public sealed class ToolkitButton : Component
{
    private const float SquashSeconds = 0.2f;
    private float _squash = SquashSeconds;

    public ButtonBinding? OnClick { get; set; }

    /// <summary>The pointer's press count at the last press this button accepted (see <see cref="Input.PointerInput.Presses"/>).</summary>
    public int AcceptedPress { get; private set; } = -1;

    /// <summary>Played on every accepted press, when set.</summary>
    public SoundSource? Sound { get; set; }

    /// <summary>Set by a component that fires <see cref="OnClick"/> itself once the press has been held long enough.</summary>
    public bool WaitsForHold { get; set; }

    protected internal override void OnPress()
    {
        _squash = 0;
        AcceptedPress = Engine.Pointer.Presses;
        Sound?.Play();
        if (!WaitsForHold) OnClick?.Invoke();
    }

    protected internal override void OnDisable() => SetSquash(1f);

    protected internal override void OnFrame()
    {
        if (_squash >= SquashSeconds) return;
        _squash += Engine.Clock.Delta;
        var t = Math.Min(1f, _squash / SquashSeconds);
        // dip to 90 % in the first third, then spring back with a small overshoot
        var scale = t < 0.33f ? 1f - 0.1f * (t / 0.33f) : 0.9f + 0.1f * Ease.Evaluate(EaseKind.EaseOutBack, (t - 0.33f) / 0.67f);
        SetSquash(scale);
    }

    private void SetSquash(float scale)
    {
        if (Object.Get<SpriteDrawer>() is { } drawer) drawer.VisualScale = scale;
    }
}
