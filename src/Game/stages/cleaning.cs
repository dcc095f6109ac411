using System.Numerics;
using PetalSalon.Game.Effects;
using PetalSalon.Game.Shell;
using PetalSalon.Game.Tools;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Time;
using PetalSalon.Platform.Toolkit;
using PetalSalon.Platform.Tweens;
using static PetalSalon.Game.Stages.StageSteps;

namespace PetalSalon.Game.Stages;

/// <summary>
/// The face-cleaning stage: soap, shower, towel, a mask colour, the brush, 18 s on the clock,
/// the shower again, then Next. It opens each tool in turn; the tools start its routines by name.
/// </summary>
public class cleaning : Component, IFindsByName
{
    public static IEnumerable<Lookup> LookupsFor(string objectName) =>
    [
        .. TaskCue.Lookups, StageCalls.PetalBurstLookup,
        StageSteps.Tool(nameof(soap)), StageSteps.Tool(nameof(shower)), StageSteps.Tool(nameof(cloth)), StageSteps.Tool(nameof(brush)),
        Lookup.Field(nameof(mask), typeof(SpriteRenderer)),
        Lookup.Field(nameof(white), typeof(ToolkitButton)), Lookup.Field(nameof(blue), typeof(ToolkitButton)), Lookup.Field(nameof(green), typeof(ToolkitButton)),
    ];

    private static readonly Named<SoundSource> ComeSound = new("come_s"), TickSound = new("tick_s");

    public SceneObject shower = null!;
    public SceneObject cloth = null!;
    public SceneObject soap = null!;
    public SceneObject next = null!;
    public SceneObject next1 = null!;
    public SceneObject white = null!, blue = null!, green = null!;
    public SceneObject brush = null!;
    public SceneObject mask = null!;
    public SceneObject clock = null!;
    public SceneObject tick = null!;
    public Sprite? b, g, w;
    public bool whitec, bluec, greenc;
    public bool clocktick;
    public AdManager veltoads;

    public cleaning() => veltoads = new AdManager(this);

    protected override void OnStart()
    {
        veltoads.ShowRegularAd();
        veltoads.ShowBanner();
        GameManager.Instance.chks = false;
        OpenTool<PlayButtonTween>(soap);
    }

    public IEnumerator<Wait> soap_action()
    {
        yield return Wait.Seconds(0.1f);
        MoveLocalX(soap, -9.0f, EaseKind.EaseInBack);
        yield return Wait.Seconds(0.1f);
        TaskCue.Play(Engine.Objects);
        OpenTool<PlayButtonTween>(shower);
    }

    public IEnumerator<Wait> shower_action()
    {
        yield return Wait.Seconds(0.1f);
        MoveLocalX(shower, 5.3f, EaseKind.EaseInBack);
        yield return Wait.Seconds(0.1f);
        TaskCue.Play(Engine.Objects);
        OpenTool<PlayButtonTween>(cloth);
    }

    public IEnumerator<Wait> cloth_action()
    {
        yield return Wait.Seconds(0.1f);
        MoveLocalX(cloth, -9.0f, EaseKind.EaseInBack);
        yield return Wait.Seconds(0.1f);
        MoveLocalX(next, 2.58f, EaseKind.EaseOutBack);
        TaskCue.Play(Engine.Objects);
    }

    public void next_btn()
    {
        MoveLocalX(next, 4.61f, EaseKind.EaseInBack);
        DropIn(white, 0.3f);
        DropIn(blue, 0.6f);
        DropIn(green, 0.9f);
    }

    public void white_btn() => ChooseMask(w, whiteChosen: true, blueChosen: false, greenChosen: false);

    public void blue_btn() => ChooseMask(b, whiteChosen: false, blueChosen: true, greenChosen: false);

    public void green_btn() => ChooseMask(g, whiteChosen: false, blueChosen: false, greenChosen: true);

    private void ChooseMask(Sprite? sprite, bool whiteChosen, bool blueChosen, bool greenChosen)
    {
        whitec = whiteChosen;
        bluec = blueChosen;
        greenc = greenChosen;
        mask.Require<SpriteRenderer>().Sprite = sprite;
        MoveLocalX(brush, 2.08f, EaseKind.EaseOutBack);
        if (greenChosen) ComeSound.In(Engine.Objects).Play();
        OpenTool<PlayButtonTween>(brush);
        foreach (var button in new[] { white, blue, green }) button.Require<ToolkitButton>().Enabled = false;
    }

    public IEnumerator<Wait> brush_action()
    {
        yield return Wait.Seconds(0.1f);
        MoveLocalX(brush, 5.3f, EaseKind.EaseInBack);
        // The bowls have done their part; gone, they leave the corner to the clock and Next.
        foreach (var bowl in new[] { white, blue, green })
            Engine.Tweens.Run(bowl, new TweenRequest { Kind = TweenKind.MoveTo, Y = 7f, Local = true, Time = 0.3f, Ease = EaseKind.EaseInBack });
        yield return Wait.Seconds(0.3f);
        Engine.Tweens.Run(clock, new TweenRequest { Kind = TweenKind.ScaleTo, X = 1, Y = 1, Local = true, Time = 0.3f, Ease = EaseKind.EaseOutBack });
        yield return Wait.Seconds(0.3f);
        tick.Add<Rotation>();
        clocktick = true;
        StartRoutine(nameof(ticksound));
        yield return Wait.Seconds(18f);
        clocktick = false;
        clock.Transform.LocalScale = Vector3.Zero;
        TickSound.In(Engine.Objects).Stop();
        yield return Wait.Seconds(0.1f);
        MoveLocalX(shower, 2.35f, EaseKind.EaseInBack);
        yield return Wait.Seconds(0.3f);
        TaskCue.Play(Engine.Objects);
        PetalBurst(Engine.Objects);
        shower.Add<Drag>(); // the second turn needs no pulse
    }

    public IEnumerator<Wait> ticksound()
    {
        TickSound.In(Engine.Objects).Play();
        yield return Wait.Seconds(0.25f);
        TickSound.In(Engine.Objects).Stop();
        yield return Wait.Seconds(0.25f);
        if (clocktick) StartRoutine(nameof(ticksound));
    }

    public IEnumerator<Wait> shower_action1()
    {
        yield return Wait.Seconds(0.1f);
        MoveLocalX(shower, 5.3f, EaseKind.EaseInBack);
        yield return Wait.Seconds(0.1f);
        MoveLocalX(next1, 2.69f, EaseKind.EaseInBack);
        TaskCue.Play(Engine.Objects);
    }

    public void next11() => Engine.Scenes.Load(Engine.Scenes.CurrentIndex + 1);

    public void back() => Engine.Scenes.Load(0);

    private void DropIn(SceneObject button, float delay) =>
        Engine.Tweens.Run(button, new TweenRequest { Kind = TweenKind.MoveTo, Y = -3.77f, Local = true, Time = 0.3f, Delay = delay, Ease = EaseKind.EaseOutQuart });
}
