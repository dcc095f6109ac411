using System.Numerics;
using PetalSalon.Game.Effects;
using PetalSalon.Game.Shell;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Time;
using PetalSalon.Platform.Toolkit;
using PetalSalon.Platform.Tweens;
using static PetalSalon.Game.Stages.StageSteps;

namespace PetalSalon.Game.Stages;

/// <summary>
/// The makeup stage: eye shadow with the eye brush, blush with the blush brush, then one of five
/// lipsticks, which the later stages show again. A pair the run-long flags end early (a second
/// visit) has its other side swept in too, so the face shows what dress-up will.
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
    private const float SweepSeconds = 0.35f;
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
        StartRoutine(RevealPair("left_eye", "right_eye", Tools.collision.ClipEdge.Right), nameof(RevealPair));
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
        StartRoutine(RevealPair("left_cheek", "right_cheek", Tools.collision.ClipEdge.Top), nameof(RevealPair));
        yield return Wait.Seconds(0.1f);
        MoveLocalX(tool1, -9.0f, EaseKind.EaseInBack);
        yield return Wait.Seconds(0.1f);
        TaskCue.Play(Engine.Objects);
        tool3.Require<ToolkitButton>().Enabled = true;
        tool3.Add<ButtonEffect>();
        PetalBurst(Engine.Objects);
    }

    // Whatever is still hidden of either side is swept in quickly from where it stopped.
    private IEnumerator<Wait> RevealPair(string first, string second, Tools.collision.ClipEdge edge)
    {
        ClipEffect[] clips = [Find(first).Require<ClipEffect>(), Find(second).Require<ClipEffect>()];
        var start = clips.Select(c => Math.Max(0, Amount(c, edge))).ToArray();
        for (var t = 0f; t < SweepSeconds; t += Engine.Clock.Delta)
        {
            for (var i = 0; i < clips.Length; i++)
                if (start[i] > 0) SetAmount(clips[i], edge, start[i] * (1 - Ease.Evaluate(EaseKind.EaseOutQuad, t / SweepSeconds)));
            yield return Wait.NextFrame;
        }
        foreach (var clip in clips) SetAmount(clip, edge, Math.Min(0, Amount(clip, edge)));
    }

    private static float Amount(ClipEffect clip, Tools.collision.ClipEdge edge) => edge == Tools.collision.ClipEdge.Right ? clip.ClipRight : clip.ClipTop;

    private static void SetAmount(ClipEffect clip, Tools.collision.ClipEdge edge, float amount)
    {
        if (edge == Tools.collision.ClipEdge.Right) clip.ClipRight = amount;
        else clip.ClipTop = amount;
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
