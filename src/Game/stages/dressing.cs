using PetalSalon.Game.Shell;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Tweens;
using static PetalSalon.Game.Stages.StageSteps;

namespace PetalSalon.Game.Stages;

/// <summary>
/// The dress-up stage: the girl of the earlier stages, full body, wearing her lipstick, hair and
/// eyes. Six buttons cycle dresses, shoes, necklaces, earrings, purses and backgrounds; once
/// each has been used, Next brings Home and Replay.
/// </summary>
public class dressing : Component, IFindsByName
{
    public static IEnumerable<Lookup> LookupsFor(string objectName) =>
        [.. TaskCue.Lookups, PetalBurstLookup, Lookup.Field(nameof(bg), typeof(SpriteRenderer))];

    private static readonly Named Next = NextButton;

    public SceneObject d1 = null!, d2 = null!, d3 = null!, d4 = null!, d5 = null!, d6 = null!, d7 = null!;
    public SceneObject s1 = null!, s2 = null!, s3 = null!, s4 = null!, s5 = null!, s6 = null!, s7 = null!, s8 = null!;
    public SceneObject n1 = null!, n2 = null!, n3 = null!, n4 = null!, n5 = null!;
    public SceneObject p1 = null!, p2 = null!, p3 = null!, p4 = null!, p5 = null!;
    public SceneObject e1 = null!, e2 = null!, e3 = null!, e4 = null!, e5 = null!;
    public SceneObject lip1 = null!, lip2 = null!, lip3 = null!, lip4 = null!, lip5 = null!;
    public SceneObject h1 = null!, h2 = null!, h3 = null!, h4 = null!, h5 = null!, h6 = null!;
    public SceneObject bg = null!;
    public SceneObject btns = null!;
    public SceneObject next = null!;
    public SceneObject backs = null!;
    public SceneObject home = null!;
    public SceneObject replay = null!;
    public Sprite? bg1, bg2, bg3, bg4, bg5;
    public int counterdress;
    public int counterear;
    public int counterneck;
    public int counterpurse;
    public int countershoe;
    public int bgcounter;
    public bool chk1, chk2, chk3, chk4, chk5, chk6;
    public SceneObject ear1 = null!, ear2 = null!, ear3 = null!, ear4 = null!, ear5 = null!;
    public AdManager veltoads;

    public dressing() => veltoads = new AdManager(this);

    protected override void OnStart()
    {
        veltoads.ShowRegularAd();
        var state = GameManager.Instance;
        SceneObject[] lips = [lip1, lip2, lip3, lip4, lip5];
        for (var colour = 1; colour <= Lipstick.Colours; colour++)
        {
            if (!Lipstick.IsChosen(state, colour)) continue;
            Engine.Log.Write($"LIP{colour}");
            lips[colour - 1].SetActive(true);
        }
        var hair = Looks.Hair(state);
        ShowChosen(hair, [h1, h2, h3, h4, h5, h6]);
        ShowChosen(Looks.Eyes(state), [e1, e2, e3, e4, e5]);
        // Reached without a hairstyle (Back, or a stage skipped): she keeps the salon's own hair
        // rather than standing there bald.
        if (!hair.Contains(true)) h6.SetActive(true);
        TellNext();
    }

    private SceneObject[] Dresses => [d1, d2, d3, d4, d5, d6, d7];
    private SceneObject[] Shoes => [s1, s2, s3, s4, s5, s6, s7, s8];
    private SceneObject[] Necklaces => [n1, n2, n3, n4, n5];
    private SceneObject[] Earrings => [ear1, ear2, ear3, ear4, ear5];
    private SceneObject[] Purses => [p1, p2, p3, p4, p5];

    // The pictures run bg2 … bg5 and close with bg1, the one the stage starts with.
    private Sprite?[] Backgrounds => [bg2, bg3, bg4, bg5, bg1];

    public void dress() => Cycle(ref chk1, ref counterdress, Dresses);
    public void shoe() => Cycle(ref chk2, ref countershoe, Shoes);
    public void neckless() => Cycle(ref chk3, ref counterneck, Necklaces);
    public void ears() => Cycle(ref chk4, ref counterear, Earrings);
    public void purse() => Cycle(ref chk5, ref counterpurse, Purses);
    public void bgs() => Cycle(ref chk6, ref bgcounter, Backgrounds);

    /// <summary>What each button's next press brings (a counter is the index of the next item), so its picture is ready before the press.</summary>
    private void TellNext() => Engine.Drawing.ShowsNext(this,
    [
        Picture(Dresses[counterdress]), Picture(Shoes[countershoe]), Picture(Necklaces[counterneck]),
        Picture(Earrings[counterear]), Picture(Purses[counterpurse]), Backgrounds[bgcounter],
    ]);

    private static Sprite? Picture(SceneObject item) => item.Get<SpriteRenderer>()?.Sprite;

    public void nexts()
    {
        next.SetActive(false);
        backs.SetActive(false);
        btns.SetActive(false);
        home.SetActive(true);
        replay.SetActive(true);
    }

    public void replays() => Engine.Scenes.Load(1);

    public void homes() => Engine.Scenes.Load(0);

    public void back() => Engine.Scenes.Load(Engine.Scenes.CurrentIndex - 1);

    private void Cycle(ref bool mark, ref int counter, SceneObject[] items) =>
        Cycle(ref mark, ref counter, items.Length, c => ShowOnly(items, c - 1));

    private void Cycle(ref bool mark, ref int counter, Sprite?[] pictures) =>
        Cycle(ref mark, ref counter, pictures.Length, c => bg.Require<SpriteRenderer>().Sprite = pictures[c - 1]);

    /// <summary>The press shared by every item button: mark, celebrate, show the next item, and bring Next in once all six are used.</summary>
    private void Cycle(ref bool mark, ref int counter, int items, Action<int> show)
    {
        mark = true;
        Fireworks(Engine.Objects);
        TaskCue.Play(Engine.Objects);
        counter += 1;
        var c = counter;
        if (c >= 1 && c <= items)
        {
            if (c == items) counter = 0;
            show(c);
        }
        TellNext();
        if (chk1 && chk2 && chk3 && chk4 && chk5 && chk6)
            Engine.Tweens.Run(Next.In(Engine.Objects), new TweenRequest { Kind = TweenKind.MoveTo, X = -2.48f, Local = true, Time = SlideSeconds, Ease = EaseKind.EaseOutBack });
    }

    private static void ShowChosen(bool[] flags, SceneObject[] objects)
    {
        for (var i = 0; i < flags.Length; i++)
            if (flags[i]) objects[i].SetActive(true);
    }
}
