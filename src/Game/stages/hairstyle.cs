using PetalSalon.Game.Shell;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Tweens;
using static PetalSalon.Game.Stages.StageSteps;

namespace PetalSalon.Game.Stages;

/// <summary>
/// The hair-and-eye stage: one button cycles six hairstyles, a bar offers five eye colours.
/// It shows the lipstick from makeup and records both choices for dress-up.
/// </summary>
public class hairstyle : Component, IFindsByName
{
    public static IEnumerable<Lookup> LookupsFor(string objectName) =>
        [.. TaskCue.Lookups, PetalBurstLookup, AdvertLookup, Lookup.Field(nameof(eye), typeof(SpriteRenderer))];

    private const int Hairstyles = 6;
    private static readonly Named Next = NextButton;

    public SceneObject eye = null!;
    public SceneObject h1 = null!, h2 = null!, h3 = null!, h4 = null!, h5 = null!, h6 = null!;
    public SceneObject upper_bar = null!;
    public SceneObject lip1 = null!, lip2 = null!, lip3 = null!, lip4 = null!, lip5 = null!;
    public Sprite? e1, e2, e3, e4, e5;
    public int counter;
    public AdManager veltoads;

    public hairstyle() => veltoads = new AdManager(this);

    protected override void OnStart()
    {
        veltoads.ShowRegularAd();
        var state = GameManager.Instance;
        Looks.ChooseHair(state, 0);
        Looks.ChooseEyes(state, 0);
        SceneObject[] looks = [lip1, lip2, lip3, lip4, lip5];
        for (var colour = 1; colour <= Lipstick.Colours; colour++)
            if (Lipstick.IsChosen(state, colour)) looks[colour - 1].SetActive(true);
    }

    public void hairs()
    {
        TaskCue.Play(Engine.Objects);
        counter += 1;
        var n = counter;
        if (n < 1 || n > Hairstyles) return;
        Fireworks(Engine.Objects);
        Looks.ChooseHair(GameManager.Instance, n);
        ShowOnly([h1, h2, h3, h4, h5, h6], n - 1);
        if (n == Hairstyles) counter = 0;
    }

    public void eyes() => upper_bar.SetActive(true);

    public void ey1() => ChooseEyes(1, e1);
    public void ey2() => ChooseEyes(2, e2);
    public void ey3() => ChooseEyes(3, e3);
    public void ey4() => ChooseEyes(4, e4);
    public void ey5() => ChooseEyes(5, e5);

    private void ChooseEyes(int colour, Sprite? sprite)
    {
        Fireworks(Engine.Objects);
        TaskCue.Play(Engine.Objects);
        Looks.ChooseEyes(GameManager.Instance, colour);
        eye.Require<SpriteRenderer>().Sprite = sprite;
        Invoke(nameof(w8), 1f);
    }

    public void w8() => MoveLocalX(Next.In(Engine.Objects), 2.51f, EaseKind.EaseOutBack);

    public void next() => AdvertThenNext(Engine.Objects, Engine.Scenes);

    public void back() => Engine.Scenes.Load(Engine.Scenes.CurrentIndex - 1);
}
