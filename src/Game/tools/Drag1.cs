using System.Numerics;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Rendering;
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
    private static readonly Named<SoundSource> PickSound = ToolObjects.PickSound;
    private static readonly Named<SpriteDrawer> Pizza = ToolObjects.FaceRect;
    private static readonly Named PizzaBase = new("pizza_base");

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
            PickSound.In(Engine.Objects).Play();
        }
        ActionDownEvent?.Invoke();
    }

    protected override void OnDrag()
    {
        var n = DragGeometry.PointerWorld(Engine, screenPoint.Z) + offset;
        Transform.Position = n;
        foreach (var topping in Toppings)
            if (Object.Name == topping && DragGeometry.Inside(Engine, Pizza, n)) Object.SetParent(PizzaBase.In(Engine.Objects));
        ActionMoveEvent?.Invoke();
    }

    // Not put back: a topping stays where the finger left it.
    protected override void OnRelease()
    {
        Engine.Pointer.CursorVisible = true;
        ActionUpEvent?.Invoke();
    }
}
