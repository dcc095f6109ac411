using PetalSalon.Game.Effects;
using PetalSalon.Game.Shell;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Toolkit;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Game.Stages;

/// <summary>The customer choice (kept in the game state for every stage): one tap celebrates over the whole view, bounces the tapped card, freezes the six and grows the panel in.</summary>
public class selection : Component, IFindsByName
{
    private static readonly string[] Customers = ["01", "02", "03", "04", "05", "06"];

    public static IEnumerable<Lookup> LookupsFor(string objectName) =>
        [new("done_s", typeof(ParticleSystem), typeof(SoundSource)), new("bg2"), .. Lookup.Each(Customers, typeof(ToolkitButton))];

    public void p1() => Choose(1);
    public void p2() => Choose(2);
    public void p3() => Choose(3);
    public void p4() => Choose(4);
    public void p5() => Choose(5);
    public void p6() => Choose(6);

    // The customer picked goes on through every stage; the cards are named "01" … "06".
    private void Choose(int customer)
    {
        var chosen = Customers[customer - 1];
        GameManager.Instance.customer = customer;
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
