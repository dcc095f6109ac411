using System.Numerics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Game.Effects;

/// <summary>
/// A ring of stars around the tool at work, one star lit for each share of its task done, so a
/// child who cannot read sees how far she has got and how far is left. The stars are the ring's
/// children; one tool at a time owns it.
/// </summary>
public class ProgressRing : Component
{
    public Sprite? lit;
    public Sprite? unlit;

    /// <summary>How far the stars sit from the tool's middle.</summary>
    public float radius = 1.25f;

    private object? owner;
    private int shown = -1;

    /// <summary>Puts the ring round <paramref name="centre"/> with the stars of <paramref name="progress"/> (0 to 1) lit.</summary>
    public void Show(object by, Vector2 centre, float progress)
    {
        if (!ReferenceEquals(owner, by)) shown = -1;
        owner = by;
        Transform.Position = new Vector3(centre, 0);
        Transform.LocalScale = new Vector3(1, 1, 0);
        var stars = Object.Children;
        var count = stars.Count;
        var on = Math.Clamp((int)MathF.Floor(progress * count + 1e-3f), 0, count);
        for (var i = 0; i < count; i++)
        {
            // clockwise from the top, like a clock filling up
            var angle = MathF.PI / 2 - i * MathF.Tau / count;
            var star = stars[i];
            star.Transform.LocalPosition = new Vector3(radius * MathF.Cos(angle), radius * MathF.Sin(angle), 0);
            star.Require<SpriteDrawer>().Sprite = i < on ? lit : unlit;
            if (shown >= 0 && i >= shown && i < on)
                Engine.Tweens.Run(star, new TweenRequest { Kind = TweenKind.PunchScale, X = 0.6f, Y = 0.6f, Time = 0.35f });
        }
        shown = on;
    }

    /// <summary>Hides the ring, if <paramref name="by"/> is the one showing it.</summary>
    public void Release(object by)
    {
        if (!ReferenceEquals(owner, by)) return;
        owner = null;
        shown = -1;
        Transform.LocalScale = Vector3.Zero;
    }
}
