using System.Numerics;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Tools;

/// <summary>
/// A stamp: every press makes it jump to the finger, and a press inside "rct1" leaves a copy of
/// its mark. It never follows a drag.
/// </summary>
public class Drag2 : Component
{
#pragma warning disable CS0649 // never assigned: its depth of 0 is what every conversion uses
    private Vector3 screenPoint;
#pragma warning restore CS0649
    // Only OnMouseDowns sets it, and nothing calls that: the stamp lands right under the finger.
    private Vector3 offset;

    /// <summary>The mark that each stamp inside "rct1" copies, where the mark itself is.</summary>
    public SceneObject? mask;

    private static readonly Named<SpriteDrawer> StampArea = ToolObjects.FaceRect;
    // A stamp without its mark would answer no press: the start check holds the scene to it.
    private static readonly Lookup Mark = Lookup.Field(nameof(mask));

    public event Action? ActionDownEvent;
    public event Action? ActionMoveEvent;
    public event Action? ActionUpEvent;

    protected override void OnStart() => Engine.Pointer.MultiTouchEnabled = false;

    protected override void OnPress()
    {
        var n = DragGeometry.PointerWorld(Engine, screenPoint.Z) + offset;
        Transform.Position = n;
        if (DragGeometry.Inside(Engine, StampArea, n))
        {
            var mark = mask is { IsDestroyed: false } m ? m : throw new MissingObjectException("mask");
            Engine.Instantiate(mark, mark.Transform.Position, mark.Transform.WorldRotationZ);
        }
        ActionMoveEvent?.Invoke();
    }

    protected override void OnRelease()
    {
        Engine.Pointer.CursorVisible = true;
        ActionUpEvent?.Invoke();
    }

    public void OnMouseDowns()
    {
        offset = Transform.Position - DragGeometry.PointerWorld(Engine, screenPoint.Z);
        ActionDownEvent?.Invoke();
    }
}
