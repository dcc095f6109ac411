using System.Numerics;
using PetalSalon.Game.Tools;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Game.Stages;

/// <summary>
/// The shovel of the play corner. Its own rules keep their gates shut, so it digs here: the blade
/// in a mound's patch flattens the mound and up jumps what was hidden in it. Arrows point at the
/// mounds still to dig while it is held; all three dug plays the task-done cue.
/// </summary>
public class Digger : Component
{
    /// <summary>The blade, from the shovel's pivot.</summary>
    public Vector2 blade = new(0, -1.5f);

    /// <summary>One mound: the patch the blade digs in, its arrow, the heap and what it hides.</summary>
    private sealed record Mound(Named<SpriteDrawer> Patch, Named Arrow, Named Heap, Named Surprise)
    {
        public Mound(int i) : this(new($"rct_belcha{i}"), new($"ind_belcha{i}"), new($"bed{i}"), new($"find{i}")) { }
    }

    private static readonly Mound[] Mounds = [new(1), new(2), new(3)];
    private static readonly Named<SoundSource> PickSound = new("pick_s");
    private static readonly Named<SoundSource> DigSound = new("bed_s");

    private readonly HashSet<Mound> dug = [];

    // Runs after the shovel's own press, which has hidden every arrow.
    protected override void OnPress()
    {
        PickSound.In(Engine.Objects).Play();
        Object.Require<ToolkitSprite>().SortingOrder = 10;
        foreach (var mound in Mounds)
            if (!dug.Contains(mound)) mound.Arrow.In(Engine.Objects).Transform.LocalScale = new Vector3(1, 1, 0);
    }

    protected override void OnDrag()
    {
        var tip = Transform.Position + new Vector3(blade, 0);
        foreach (var mound in Mounds)
        {
            if (dug.Contains(mound) || !DragGeometry.Inside(Engine, mound.Patch, tip)) continue;
            dug.Add(mound);
            mound.Arrow.In(Engine.Objects).Transform.LocalScale = Vector3.Zero;
            Engine.Tweens.Run(mound.Heap.In(Engine.Objects), new TweenRequest { Kind = TweenKind.ScaleTo, X = 1.2f, Y = 0.25f, Time = 0.25f, Ease = EaseKind.EaseOutQuad });
            var surprise = mound.Surprise.In(Engine.Objects);
            Engine.Tweens.Run(surprise, new TweenRequest { Kind = TweenKind.ScaleTo, X = 1, Y = 1, Time = 0.45f, Ease = EaseKind.EaseOutBack });
            Engine.Tweens.Run(surprise, new TweenRequest { Kind = TweenKind.MoveTo, Y = surprise.Transform.Position.Y + 0.9f, Time = 0.45f, Ease = EaseKind.EaseOutBack });
            DigSound.In(Engine.Objects).Play();
            if (dug.Count == Mounds.Length) TaskCue.Play(Engine.Objects);
        }
    }
}
