using PetalSalon.Game.Effects;
using PetalSalon.Game.Shell;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Time;
using PetalSalon.Platform.Tweens;
using static PetalSalon.Game.Stages.StageSteps;

namespace PetalSalon.Game.Stages;

/// <summary>
/// The skin-care stage: the pump sprays the face, the remover takes four pimples away, the
/// plucker takes eight stray lashes, then Next. Tools and face zones start its routines by name.
/// </summary>
public class cleaning2 : Component, IFindsByName
{
    public static IEnumerable<Lookup> LookupsFor(string objectName) =>
        [.. TaskCue.Lookups, PetalBurstLookup, AdvertLookup, Tool(nameof(pump)), Tool(nameof(remover)), Tool(nameof(plucker))];

    public SceneObject pump = null!;
    public SceneObject plucker = null!;
    public SceneObject remover = null!;
    public SceneObject next = null!;
    public SceneObject[] lashes = [];
    public AdManager veltoads;

    public cleaning2() => veltoads = new AdManager(this);

    protected override void OnStart()
    {
        veltoads.ShowRegularAd();
        OpenTool<ButtonEffect>(pump);
        lashes = Engine.Objects.FindAllWithTag("lashes").ToArray();
    }

    public IEnumerator<Wait> pump_action()
    {
        // The pump glides from the finger to above the forehead, gently at both ends, in the time it always took.
        Engine.Tweens.Run(pump, new TweenRequest { Kind = TweenKind.MoveTo, X = -0.91f, Y = -1.89f, Local = true, Time = 0.4f, Ease = EaseKind.EaseInOutSine });
        yield return Wait.Seconds(0.4f);
        var spray = Spray();
        spray.Require<ParticleSystem>().Play();
        spray.Require<SoundSource>().Play();
        Engine.Tweens.Run(pump, new TweenRequest { Kind = TweenKind.MoveTo, X = 1.33f, Y = -1.89f, Local = true, Time = 1f, Ease = EaseKind.Linear, Loop = LoopMode.PingPong });
        yield return Wait.Seconds(5f);
        Engine.Tweens.Pause(pump);
        spray = Spray();
        spray.Require<ParticleSystem>().Stop();
        spray.Require<SoundSource>().Stop();
        yield return Wait.Seconds(0.1f);
        MoveLocalX(pump, -9.0f, EaseKind.EaseInBack);
        yield return Wait.Seconds(0.1f);
        TaskCue.Play(Engine.Objects);
        PetalBurst(Engine.Objects);
        OpenTool<PlayButtonTween>(remover);
    }

    public IEnumerator<Wait> remover_action()
    {
        yield return Wait.Seconds(0.1f);
        MoveLocalX(remover, -9.0f, EaseKind.EaseInBack);
        TaskCue.Play(Engine.Objects);
        OpenTool<PlayButtonTween>(plucker);
        foreach (var lash in lashes) lash.Require<BoxCollider2D>().Enabled = true;
    }

    public IEnumerator<Wait> plucker_action()
    {
        yield return Wait.Seconds(0.1f);
        MoveLocalX(plucker, -9.0f, EaseKind.EaseInBack);
        yield return Wait.Seconds(0.1f);
        MoveLocalX(next, 2.58f, EaseKind.EaseOutBack);
        TaskCue.Play(Engine.Objects);
    }

    public void next_btn() => AdvertThenNext(Engine.Objects, Engine.Scenes);

    public void back() => Engine.Scenes.Load(Engine.Scenes.CurrentIndex - 1);

    private SceneObject Spray() => pump.Children.Count > 0 ? pump.Children[0] : throw new MissingComponentException(pump.Name, "spray (first child)");
}
