using System.Numerics;
using PetalSalon.Game.Shell;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Time;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Game.Stages;

/// <summary>
/// The play corner, a scene no salon transition opens: the garden beds open one by one for the
/// shovel, and the net goes back to its stand once the last fruit is down. The rest is the tools'
/// own rules.
/// </summary>
public class corner : Component
{
    private const float BedSeconds = 1.5f;

    /// <summary>The mounds "bed1" … "bed3" that grow as the shovel's gates open, in gate order.</summary>
    private static readonly string[] Beds = ["bed1", "bed2", "bed3"];

    public SceneObject net = null!;

    private Vector3 netHome;

    protected override void OnStart()
    {
        netHome = net.Transform.Position;
        StartRoutine(nameof(open_beds));
        StartRoutine(nameof(net_home));
    }

    public void home() => Engine.Scenes.Load(1);

    public IEnumerator<Wait> open_beds()
    {
        var state = GameManager.Instance;
        for (var gate = 0; gate < Beds.Length; gate++)
        {
            yield return Wait.Seconds(BedSeconds);
            switch (gate)
            {
                case 0: state.tati0 = true; break;
                case 1: state.tati1 = true; break;
                default: state.tati2 = true; break;
            }
            Engine.Tweens.Run(Find(Beds[gate]), new TweenRequest { Kind = TweenKind.ScaleTo, X = 1, Y = 1, Time = 0.5f, Ease = EaseKind.EaseOutBack });
            Find("bed_s").Require<SoundSource>().Play();
        }
    }

    // A finished net has no collider left: it would hang in the tree for good.
    public IEnumerator<Wait> net_home()
    {
        var state = GameManager.Instance;
        while (!(state.jala1 && state.jala2 && state.jala3 && state.jala4)) yield return Wait.Seconds(0.25f);
        yield return Wait.Seconds(0.6f);
        TaskCue.Play(Engine.Objects);
        Engine.Tweens.Run(net, new TweenRequest { Kind = TweenKind.MoveTo, X = netHome.X, Y = netHome.Y, Time = 0.8f, Ease = EaseKind.EaseInOutCubic });
    }
}
