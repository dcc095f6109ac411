using System.Numerics;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Game.Effects;

/// <summary>
/// Something to do while the mask sets: as long as the clock shows, soap bubbles rise one after
/// another from below the customer, to be popped. Its children are the bubbles, reused in turn;
/// when the clock goes, the ones still up melt away.
/// </summary>
public class BubbleTime : Component
{
    /// <summary>Bubbles float while this shows.</summary>
    public SceneObject clock = null!;

    public float interval = 1.1f;
    public float left = -6f;
    public float right = 2.6f;
    public float bottom = -4.3f;

    private float untilNext;
    private bool floating;

    protected override void OnFrame()
    {
        var showing = clock.Transform.LocalScale.X > 0.5f;
        if (!showing)
        {
            if (floating) foreach (var bubble in Bubbles()) bubble.Melt();
            floating = false;
            untilNext = 0;
            return;
        }
        floating = true;
        untilNext -= Engine.Clock.Delta;
        if (untilNext > 0 || Bubbles().FirstOrDefault(b => !b.Up) is not { } free) return;
        untilNext = interval;
        free.Rise(new Vector3(Engine.Random.Range(left, right), bottom, 0));
    }

    private IEnumerable<PopBubble> Bubbles() => Object.Children.Select(c => c.Require<PopBubble>());
}
