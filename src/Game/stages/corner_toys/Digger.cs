using System.Numerics;
using PetalSalon.Game.Tools;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Rendering;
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
    private sealed record Mound(string Patch, string Arrow, string Heap, string Surprise);

    private static readonly Mound[] Mounds =
    [
        new("rct_belcha1", "ind_belcha1", "bed1", "find1"),
        new("rct_belcha2", "ind_belcha2", "bed2", "find2"),
        new("rct_belcha3", "ind_belcha3", "bed3", "find3"),
    ];

    private readonly HashSet<string> dug = [];

    // Runs after the shovel's own press, which has hidden every arrow.
    protected override void OnPress()
    {
        Find("pick_s").Require<SoundSource>().Play();
        Object.Require<ToolkitSprite>().SortingOrder = 10;
        foreach (var mound in Mounds)
            if (!dug.Contains(mound.Heap)) Find(mound.Arrow).Transform.LocalScale = new Vector3(1, 1, 0);
    }

    protected override void OnDrag()
    {
        var tip = Transform.Position + new Vector3(blade, 0);
        foreach (var mound in Mounds)
        {
            if (dug.Contains(mound.Heap) || !DragGeometry.Inside(Engine, mound.Patch, tip)) continue;
            dug.Add(mound.Heap);
            Find(mound.Arrow).Transform.LocalScale = Vector3.Zero;
            Engine.Tweens.Run(Find(mound.Heap), new TweenRequest { Kind = TweenKind.ScaleTo, X = 1.2f, Y = 0.25f, Time = 0.25f, Ease = EaseKind.EaseOutQuad });
            var surprise = Find(mound.Surprise);
            Engine.Tweens.Run(surprise, new TweenRequest { Kind = TweenKind.ScaleTo, X = 1, Y = 1, Time = 0.45f, Ease = EaseKind.EaseOutBack });
            Engine.Tweens.Run(surprise, new TweenRequest { Kind = TweenKind.MoveTo, Y = surprise.Transform.Position.Y + 0.9f, Time = 0.45f, Ease = EaseKind.EaseOutBack });
            Find("bed_s").Require<SoundSource>().Play();
            if (dug.Count == Mounds.Length) TaskCue.Play(Engine.Objects);
        }
    }
}
