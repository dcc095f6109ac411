using System.Numerics;
using PetalSalon.Game.Tools;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Game.Stages;

/// <summary>
/// Lets the stamp be carried: it follows the finger, and let go on the pizza after a drag it leaves
/// a heart there too, as a press on the pizza does. Every heart comes with a soft pop.
/// </summary>
public class StampHand : Component
{
    /// <summary>The heart a stamp leaves, a child of the stamp.</summary>
    public SceneObject mark = null!;

    /// <summary>Less than this from where it was pressed, a release is a tap, which the press has answered.</summary>
    private const float DragDistance = 0.3f;

    private static readonly Named<SpriteDrawer> Pizza = new("rct1");
    private static readonly Named<SoundSource> StampSound = new("stamp_s");

    private Vector3 pressedAt;

    protected override void OnPress()
    {
        pressedAt = Transform.Position;
        if (OnPizza()) StampSound.In(Engine.Objects).Play();
    }

    protected override void OnDrag() => Transform.Position = DragGeometry.PointerWorld(Engine, 0);

    protected override void OnRelease()
    {
        if (Vector3.Distance(pressedAt, Transform.Position) < DragDistance || !OnPizza()) return;
        Engine.Instantiate(mark, mark.Transform.Position, mark.Transform.WorldRotationZ);
        StampSound.In(Engine.Objects).Play();
    }

    private bool OnPizza() => DragGeometry.Inside(Engine, Pizza, Transform.Position);
}
