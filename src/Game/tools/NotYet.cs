using PetalSalon.Platform.Content;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Toolkit;

namespace PetalSalon.Game.Tools;

/// <summary>
/// A tool (or a button) that is not open yet answers a press: it wiggles where it stands with a soft "not yet"
/// sound, so a child learns it will come, instead of thinking the game is broken.
/// </summary>
public class NotYet : Component
{
    private const float Seconds = 0.45f;
    private const float Degrees = 9f;
    private float _age = Seconds;
    private float _restZ;

    private static readonly Named<SoundSource> Sound = new("notyet_s");

    public bool IsWiggling => _age < Seconds;

    protected override void OnPress()
    {
        if (Object.Get<Drag>() is { IsDestroyed: false, Enabled: true }) return; // open: the drag has it
        if (Object.Get<ToolkitButton>() is { IsDestroyed: false } button && (button.Enabled || button.AcceptedPress == Engine.Pointer.Presses)) return; // it answered this press itself
        Wiggle();
    }

    /// <summary>Shakes the object with the soft sound: it heard the press, but its time has not come.</summary>
    public void Wiggle()
    {
        if (!IsWiggling) _restZ = Transform.LocalEulerAngles.Z;
        _age = 0;
        Sound.In(Engine.Objects).Play();
    }

    protected override void OnFrame()
    {
        if (!IsWiggling) return;
        _age = Math.Min(Seconds, _age + Engine.Clock.Delta);
        var t = _age / Seconds;
        var swing = Degrees * MathF.Sin(t * MathF.Tau * 3) * (1 - t);
        Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Z = _restZ + swing };
    }
}
