using System.Numerics;
using PetalSalon.Game.Tools;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Toolkit;

namespace PetalSalon.Game.Effects;

/// <summary>
/// Marks a tool or button the idle hand may point at. A tool is shown gliding to where it works
/// (the object named in <see cref="to"/>); a button is shown being tapped. Only what is open and
/// in view counts: a tool with its drag, an enabled button.
/// </summary>
public class Hint : Component
{
    /// <summary>Where the tool works: an object's name, or "tag:T" for the first of several (pimples); empty for a button.</summary>
    public string to = "";

    public bool IsTool => Object.Get<Drag>() is { IsDestroyed: false, Enabled: true };

    /// <summary>A button the child has pressed already: the hand shows the ones still waiting first.</summary>
    public bool WasPressed { get; private set; }

    protected override void OnPress() => WasPressed = true;

    public bool IsOpen =>
        IsActiveAndEnabled && InView(Centre(Object))
        && (IsTool || Object.Get<ToolkitButton>() is { IsDestroyed: false, Enabled: true } && !IsFlat(Object));

    /// <summary>Where the hand ends its move.</summary>
    public Vector2 Goal => Place() is { } place ? Centre(place) : Centre(Object);

    private SceneObject? Place() =>
        to.StartsWith("tag:", StringComparison.Ordinal) ? Engine.Objects.FindAllWithTag(to[4..]).FirstOrDefault(o => !o.IsDestroyed)
        : to.Length > 0 ? Engine.Objects.Find(to) : null;

    public static Vector2 Centre(SceneObject o) =>
        o.Get<SpriteDrawer>() is { Sprite: not null } d ? d.Bounds.Center : new Vector2(o.Transform.Position.X, o.Transform.Position.Y);

    private static bool InView(Vector2 p) => MathF.Abs(p.X) < Camera.HalfWidth - 0.3f && MathF.Abs(p.Y) < Camera.HalfHeight - 0.3f;

    private static bool IsFlat(SceneObject o)
    {
        var s = o.Transform.WorldScale2D;
        return MathF.Abs(s.X) < 0.05f || MathF.Abs(s.Y) < 0.05f;
    }
}
