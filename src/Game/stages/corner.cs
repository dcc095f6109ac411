using System.Numerics;
using PetalSalon.Game.Shell;
using PetalSalon.Game.Tools;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Time;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Game.Stages;

/// <summary>
/// The play corner, a scene no salon transition opens: the garden beds open one by one for the
/// shovel, and the net goes back to its stand once it is done. The rest is the tools' own rules.
/// </summary>
public class corner : Component
{
    private const float BedSeconds = 1.5f;

    /// <summary>The shovel's gates in order, each with the mound that grows as it opens.</summary>
    private static readonly (Named Bed, Action<GameManager> Open)[] Gates =
    [
        (new("bed1"), s => s.tati0 = true),
        (new("bed2"), s => s.tati1 = true),
        (new("bed3"), s => s.tati2 = true),
    ];

    private static readonly Named<SoundSource> BedSound = new("bed_s");
    // Played when the net comes home; held here so the start check knows of it.
    private static readonly Lookup[] DoneCue = TaskCue.Lookups;

    public SceneObject net = null!;

    private Vector3 netHome;

    protected override void OnStart()
    {
        netHome = net.Transform.Position;
        StartRoutine(nameof(OpenBeds));
        StartRoutine(nameof(BringNetHome));
    }

    public void home() => Engine.Scenes.Load(1);

    public IEnumerator<Wait> OpenBeds()
    {
        foreach (var (bed, open) in Gates)
        {
            yield return Wait.Seconds(BedSeconds);
            open(GameManager.Instance);
            Engine.Tweens.Run(bed.In(Engine.Objects), new TweenRequest { Kind = TweenKind.ScaleTo, X = 1, Y = 1, Time = 0.5f, Ease = EaseKind.EaseOutBack });
            BedSound.In(Engine.Objects).Play();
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
}
