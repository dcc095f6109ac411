using System.Numerics;
using PetalSalon.Game.Tools;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Time;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Game.Stages;

/// <summary>
/// The play corner, opened from the menu's toy box: fruit and toys dropped into their baskets
/// settle inside them, and the net goes back to its stand once it is done. The rest is the
/// toys' own rules and components.
/// </summary>
public class corner : Component
{
    /// <summary>A basket and the things tidied into it, with the spots they settle on, from its middle.</summary>
    private sealed record Basket(Named Back, Named[] Items, Vector2[] Spots);

    // Spots sit low inside each basket, so its front hides a fruit's lower half and the top still shows.
    private static readonly Basket[] Baskets =
    [
        new(new("basket_back"), Items("p2", "p3", "p4", "p5", "p6"), [new(-0.55f, 0.35f), new(0.1f, 0.4f), new(0.65f, 0.35f), new(-0.25f, 0.7f), new(0.4f, 0.7f)]),
        new(new("toybox_back"), Items("p12", "p13", "p14", "p15"), [new(-0.6f, 0.4f), new(0.1f, 0.45f), new(0.7f, 0.4f), new(0f, 0.85f)]),
    ];

    private static readonly Named<SoundSource> DropSound = new("drop_s");
    // Played when the net comes home; held here so the start check knows of it.
    private static readonly Lookup[] DoneCue = TaskCue.Lookups;

    public SceneObject net = null!;

    private Vector3 netHome;
    private readonly HashSet<Named> tidied = [];

    protected override void OnStart()
    {
        netHome = net.Transform.Position;
        StartRoutine(nameof(BringNetHome));
    }

    public void home() => Engine.Scenes.Load(1);

    // An item dropped in loses its drag where it crossed the rim; it is carried on to a spot inside.
    protected override void OnFrame()
    {
        foreach (var basket in Baskets)
        {
            foreach (var item in basket.Items)
            {
                if (tidied.Contains(item)) continue;
                var o = item.In(Engine.Objects);
                if (o.Get<Drag>() is { IsDestroyed: false }) continue;
                var spot = basket.Spots[basket.Items.Count(tidied.Contains) % basket.Spots.Length];
                tidied.Add(item);
                var middle = basket.Back.In(Engine.Objects).Transform.Position;
                Engine.Tweens.Run(o, new TweenRequest { Kind = TweenKind.MoveTo, X = middle.X + spot.X, Y = middle.Y + spot.Y, Time = 0.35f, Ease = EaseKind.EaseOutBack });
                DropSound.In(Engine.Objects).Play();
            }
        }
    }

    // A finished net has lost its drag and its collider: it would hang in the tree for good.
    public IEnumerator<Wait> BringNetHome()
    {
        while (net.Get<Drag>() is { IsDestroyed: false }) yield return Wait.Seconds(0.25f);
        yield return Wait.Seconds(0.6f);
        TaskCue.Play(Engine.Objects);
        Engine.Tweens.Run(net, new TweenRequest { Kind = TweenKind.MoveTo, X = netHome.X, Y = netHome.Y, Time = 0.8f, Ease = EaseKind.EaseInOutCubic });
    }

    private static Named[] Items(params string[] names) => [.. names.Select(n => new Named(n))];
}
