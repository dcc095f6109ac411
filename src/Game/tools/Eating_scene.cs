using System.Globalization;
using System.Numerics;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Game.Tools;

/// <summary>Food to bite: each touch leaves a bite mark at the finger and plays the eating sound; the food stays put.</summary>
#pragma warning disable CA2211, IDE1006 // the food's shared pick-up point keeps its own name
public class Eating_scene : Component
{
#pragma warning disable CS0649 // never assigned: its depth of 0 is what every conversion uses
    private Vector3 screenPoint;
#pragma warning restore CS0649

    /// <summary>Where the food pressed last stood; shared by every food.</summary>
    public static Vector2 setPosOnUP;

    private static readonly Named BiteMark = new("DepthMask");
    private static readonly Named<SoundSource> EatingSound = new("eating_sound");

    public event Action? ActionDownEvent;
    public event Action? ActionMoveEvent;
    public event Action? ActionUpEvent;

    protected override void OnPress()
    {
        var pos = Transform.Position;
        setPosOnUP = new Vector2(pos.X, pos.Y);
        var p = DragGeometry.PointerWorld(Engine, screenPoint.Z);
        Engine.Log.Write(string.Create(CultureInfo.InvariantCulture, $"({p.X:F2}, {p.Y:F2}, {p.Z:F2})"));
        Engine.Instantiate(BiteMark.In(Engine.Objects), new Vector3(p.X, p.Y, 0), 0);
        EatingSound.In(Engine.Objects).Play();
        ActionDownEvent?.Invoke();
    }

    protected override void OnDrag() => ActionMoveEvent?.Invoke();

    protected override void OnRelease()
    {
        Engine.Pointer.CursorVisible = true;
        Transform.Position = new Vector3(setPosOnUP.X, setPosOnUP.Y, 0);
        ActionUpEvent?.Invoke();
    }
}
#pragma warning restore CA2211, IDE1006
