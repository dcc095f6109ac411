using System.Numerics;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Game.Stages;

/// <summary>
/// A pointing toy of the play corner doing its one thing: while it is held, its working end over
/// its target makes the target answer. The marker its press shows is set over the target, and
/// goes again when the toy is let go. While held it is drawn over the baskets, the dust and the
/// other toys, so it never slips behind what it works on.
/// </summary>
public abstract class ToyTouch : Component
{
    /// <summary>What the toy works on.</summary>
    public SceneObject target = null!;

    /// <summary>The working end, from the toy's pivot.</summary>
    public Vector2 tip;

    /// <summary>The marker the toy's press shows, if it has one.</summary>
    public SceneObject? marker;

    /// <summary>The sound of the toy at work.</summary>
    public SceneObject sound = null!;

    /// <summary>Sparkles played where the target is when the work is done.</summary>
    public SceneObject sparkles = null!;

    /// <summary>Above the baskets' fronts and the dust, under the markers and sparkles.</summary>
    private const int HeldOrder = 25;

    private bool over;
    private int restingOrder;

    /// <summary>The target has nothing left to answer.</summary>
    protected bool Done { get; set; }

    protected override void OnPress()
    {
        if (Object.Get<SpriteDrawer>() is { } drawn)
        {
            restingOrder = drawn.SortingOrder;
            drawn.SortingOrder = HeldOrder;
        }
        if (marker is null || Done) return;
        var box = Box(target);
        marker.Transform.Position = new Vector3(box.Center.X, box.Max.Y + 0.45f, 0);
        marker.Transform.LocalScale = new Vector3(1, 1, 0);
    }

    protected override void OnDrag()
    {
        var box = Box(target);
        var end = Transform.Position + new Vector3(tip, 0);
        var now = !Done && end.X > box.Min.X && end.X < box.Max.X && end.Y > box.Min.Y && end.Y < box.Max.Y;
        if (now && !over)
        {
            sound.Require<SoundSource>().Play();
            Enter();
        }
        if (now) Over();
        if (!now && over) Leave();
        over = now;
    }

    protected override void OnRelease()
    {
        if (Object.Get<SpriteDrawer>() is { } drawn) drawn.SortingOrder = restingOrder;
        if (over) Leave();
        over = false;
        if (marker is not null) marker.Transform.LocalScale = Vector3.Zero;
    }

    protected virtual void Enter() { }
    protected virtual void Over() { }
    protected virtual void Leave() { }

    /// <summary>Ends the work with sparkles on the target.</summary>
    protected void Finish()
    {
        Done = true;
        Sparkle();
        if (marker is not null) marker.Transform.LocalScale = Vector3.Zero;
    }

    protected void Sparkle()
    {
        sparkles.Transform.Position = new Vector3(Box(target).Center, 0);
        sparkles.Require<ParticleSystem>().Play();
    }

    /// <summary>The target's picture, or the pictures of its parts together (the log's two halves).</summary>
    private static Bounds2D Box(SceneObject o)
    {
        if (o.Get<SpriteDrawer>() is { } own) return own.Bounds;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var part in o.Children)
        {
            if (part.Get<SpriteDrawer>() is not { } drawer) continue;
            min = Vector2.Min(min, drawer.Bounds.Min);
            max = Vector2.Max(max, drawer.Bounds.Max);
        }
        return new Bounds2D((min + max) / 2, max - min);
    }
}
