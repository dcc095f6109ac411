using PetalSalon.Platform.Content;
using PetalSalon.Game.Effects;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Toolkit;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Game.Stages;

/// <summary>The customer choice: one tap celebrates over the whole view, bounces the tapped card, freezes the six and grows the panel in.</summary>
public class selection : Component
{
    private static readonly Named<ToolkitButton>[] Customers = [new("01"), new("02"), new("03"), new("04"), new("05"), new("06")];
    private static readonly Named<ParticleSystem> DoneParticles = new("done_s");
    private static readonly Named<SoundSource> DoneSound = new("done_s");
    private static readonly Named Backdrop = new("bg2");

    public void p1() => Choose(0);
    public void p2() => Choose(1);
    public void p3() => Choose(2);
    public void p4() => Choose(3);
    public void p5() => Choose(4);
    public void p6() => Choose(5);

    private void Choose(int chosen)
    {
        DoneParticles.In(Engine.Objects).Play();
        DoneSound.In(Engine.Objects).Play();
        foreach (var customer in Customers) customer.In(Engine.Objects).Enabled = false;
        foreach (var customer in Customers) Engine.Tweens.Stop(customer.In(Engine.Objects).Object);
        Engine.Tweens.Run(Customers[chosen].In(Engine.Objects).Object, Bounce.Punch(0)); // the tapped one answers, so the child sees which
        popup();
    }

    public void popup() =>
        Engine.Tweens.Run(Backdrop.In(Engine.Objects), new TweenRequest { Kind = TweenKind.ScaleTo, X = 1, Y = 1, Time = 1f, Delay = 1f, Ease = EaseKind.EaseOutBounce });

    public void take_away() => Invoke(nameof(next), 0.3f);

    public void dining() => Invoke(nameof(next), 0.3f);

    public void next() => Engine.Scenes.Load(4);
}
