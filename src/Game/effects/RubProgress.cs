using PetalSalon.Game.Shell;
using PetalSalon.Game.Tools;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Effects;

/// <summary>
/// Shows on the stage's <see cref="ProgressRing"/> how far a rubbing tool's task has got, read from
/// the task's own counter every frame: while the tool is held, and while it rests part done, so
/// letting go early keeps the stars she has earned.
/// </summary>
public abstract class RubProgress : Component
{
    public SceneObject ring = null!;

    /// <summary>The task's progress, 0 to 1, from its own counter.</summary>
    protected abstract float Progress();

    /// <summary>Whether this is the task the tool is open for now.</summary>
    protected virtual bool Applies => true;

    protected override void OnFrame()
    {
        var stars = ring.Require<ProgressRing>();
        var open = Object.Get<Drag>() is { IsDestroyed: false } && Applies;
        var progress = open ? Progress() : 0;
        if (!open || (progress <= 0 && Engine.Pointer.Held != Object))
        {
            stars.Release(this);
            return;
        }
        stars.Show(this, Object.Require<SpriteDrawer>().Bounds.Center, progress);
    }
}

/// <summary>A task counted in a sprite's alpha, from <see cref="from"/> to <see cref="to"/> (the lather, the water, the mask).</summary>
public class AlphaProgress : RubProgress
{
    public SceneObject counter = null!;
    public float from;
    public float to = 1;

    /// <summary>For the shower: 1 counts only its first pass, 2 only its second (the mask); 0 either.</summary>
    public int pass;

    protected override bool Applies => pass == 0 || GameManager.Instance.chks == (pass == 2);

    protected override float Progress() =>
        Math.Clamp((counter.Require<SpriteRenderer>().Colour.A - from) / (to - from), 0, 1);
}

/// <summary>A task counted in how much of two zones is revealed (both cheeks, both eyelids).</summary>
public class RevealProgress : RubProgress
{
    public SceneObject first = null!;
    public SceneObject second = null!;

    protected override float Progress() => (Revealed(first) + Revealed(second)) / 2;

    private static float Revealed(SceneObject zone)
    {
        var clip = zone.Require<ClipEffect>();
        return 1 - Math.Clamp(Math.Max(clip.ClipTop, clip.ClipRight), 0, 1);
    }
}
