using System.Numerics;
using PetalSalon.Game.Effects;
using PetalSalon.Game.Shell;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Time;
using PetalSalon.Platform.Toolkit;
using PetalSalon.Platform.Tweens;
using static PetalSalon.Game.Stages.StageSteps;

namespace PetalSalon.Game.Stages;

/// <summary>
/// The makeup stage: eye shadow with the eye brush, blush with the blush brush, then one of five
/// lipsticks, which the later stages show again.
/// </summary>
public class makeup : Component, IFindsByName
{
    public static IEnumerable<Lookup> LookupsFor(string objectName) =>
        [.. TaskCue.Lookups, PetalBurstLookup, Tool(nameof(tool2)), Tool(nameof(tool1)), Lookup.Field(nameof(tool3), typeof(ToolkitButton))];

    private static readonly Named Next = NextButton;

    public SceneObject upper_bar = null!;
    public SceneObject tool1 = null!;
    public SceneObject tool2 = null!;
    public SceneObject tool3 = null!;
    public SceneObject lip1 = null!, lip2 = null!, lip3 = null!, lip4 = null!, lip5 = null!;
    public SceneObject leftcheek = null!, rightcheek = null!;
    public int counter;
    public AdManager veltoads;

    public makeup() => veltoads = new AdManager(this);

    protected override void OnStart()
    {
        veltoads.ShowRegularAd();
        OpenTool<PlayButtonTween>(tool2);
        Lipstick.Choose(GameManager.Instance, colour: 0);
    }

    public IEnumerator<Wait> eye_brush()
    {
        yield return Wait.Seconds(0.1f);
        MoveLocalX(tool2, -9.0f, EaseKind.EaseInBack);
        yield return Wait.Seconds(0.1f);
        TaskCue.Play(Engine.Objects);
        leftcheek.Transform.LocalScale = new Vector3(1, 1, 0);
        rightcheek.Transform.LocalScale = new Vector3(1, 1, 0);
        OpenTool<ButtonEffect>(tool1);
        PetalBurst(Engine.Objects);
    }

    public IEnumerator<Wait> brush()
    {
        yield return Wait.Seconds(0.1f);
        MoveLocalX(tool1, -9.0f, EaseKind.EaseInBack);
        yield return Wait.Seconds(0.1f);
        TaskCue.Play(Engine.Objects);
        tool3.Require<ToolkitButton>().Enabled = true;
        tool3.Add<ButtonEffect>();
        PetalBurst(Engine.Objects);
    }

    public void lipstick() => upper_bar.SetActive(true);

    public void lips1() => ChooseLips(1);
    public void lips2() => ChooseLips(2);
    public void lips3() => ChooseLips(3);
    public void lips4() => ChooseLips(4);
    public void lips5() => ChooseLips(5);

    private void ChooseLips(int colour)
    {
        TaskCue.Play(Engine.Objects);
        Lipstick.Choose(GameManager.Instance, colour);
        ShowOnly([lip1, lip2, lip3, lip4, lip5], colour - 1);
        Invoke(nameof(w8), 1f);
        var fireworks = Tools.StageCalls.Cues(Engine.Objects);
        fireworks.StartRoutine(fireworks.fires(), nameof(playparticles.fires));
    }

    public void w8() => MoveLocalX(Next.In(Engine.Objects), 2.51f, EaseKind.EaseOutBack);

    public void next() => Engine.Scenes.Load(Engine.Scenes.CurrentIndex + 1);

    public void back() => Engine.Scenes.Load(Engine.Scenes.CurrentIndex - 1);
}
