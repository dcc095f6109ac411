using PetalSalon.Platform.Content;
using PetalSalon.Game.Effects;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Toolkit;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Game.Stages;

/// <summary>The customer choice: one tap celebrates over the whole view, bounces the tapped card, freezes the six and grows the panel in.</summary>
public class selection : Component, IFindsByName
{
    private static readonly string[] Customers = ["01", "02", "03", "04", "05", "06"];

    public static IEnumerable<Lookup> LookupsFor(string objectName) =>
        [new("done_s", typeof(ParticleSystem), typeof(SoundSource)), new("bg2"), .. Lookup.Each(Customers, typeof(ToolkitButton))];

    public void p1() => Choose("01");
    public void p2() => Choose("02");
    public void p3() => Choose("03");
    public void p4() => Choose("04");
    public void p5() => Choose("05");
    public void p6() => Choose("06");

    private void Choose(string chosen)
    {
        Find("done_s").Require<ParticleSystem>().Play();
        Find("done_s").Require<SoundSource>().Play();
        foreach (var name in Customers) Find(name).Require<ToolkitButton>().Enabled = false;
        foreach (var name in Customers) Engine.Tweens.Stop(Find(name));
        Engine.Tweens.Run(Find(chosen), Bounce.Punch(0)); // the tapped one answers, so the child sees which
        popup();
    }

    public void popup() =>
        Engine.Tweens.Run(Find("bg2"), new TweenRequest { Kind = TweenKind.ScaleTo, X = 1, Y = 1, Time = 1f, Delay = 1f, Ease = EaseKind.EaseOutBounce });

    public void take_away() => Invoke(nameof(next), 0.3f);

    public void dining() => Invoke(nameof(next), 0.3f);

    public void next() => Engine.Scenes.Load(4);
}
