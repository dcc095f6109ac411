using System.Numerics;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Game.Tools;

/// <summary>
/// A pizza topping: it follows the finger and stays wherever it is let go. Once it has been over
/// "rct1" it belongs to "pizza_base".
/// </summary>
public class Drag1 : Component
{
#pragma warning disable CS0649 // never assigned: its depth of 0 is what every conversion uses
    private Vector3 screenPoint;
#pragma warning restore CS0649
    private Vector3 offset;

    private static readonly string[] Toppings = ["item1", "item2", "item3", "item4", "item5"];

    public event Action? ActionDownEvent;
    public event Action? ActionMoveEvent;
    public event Action? ActionUpEvent;

    protected override void OnStart() => Engine.Pointer.MultiTouchEnabled = false;

    protected override void OnPress()
    {
        offset = Transform.Position - DragGeometry.PointerWorld(Engine, screenPoint.Z);
        foreach (var topping in Toppings)
        {
            if (Object.Name != topping) continue;
            Engine.Tweens.Pause(Object);
            Find("pick_s").Require<SoundSource>().Play();
        }
        ActionDownEvent?.Invoke();
    }

    protected override void OnDrag()
    {
        var n = DragGeometry.PointerWorld(Engine, screenPoint.Z) + offset;
        Transform.Position = n;
        foreach (var topping in Toppings)
            if (Object.Name == topping && DragGeometry.Inside(Engine, "rct1", n)) Object.SetParent(Find("pizza_base"));
        ActionMoveEvent?.Invoke();
    }

    // Not put back: a topping stays where the finger left it.
    protected override void OnRelease()
    {
        Engine.Pointer.CursorVisible = true;
        ActionUpEvent?.Invoke();
    }
}
