using System.Numerics;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Time;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Game.Shell;

/// <summary>The loading screen: three dots pop in turn for five seconds, then the main menu.</summary>
public class loading : Component
{
    public AdManager veltoads;

    public loading() => veltoads = new AdManager(this);

    protected override void OnStart()
    {
        Invoke(nameof(w8), 5f);
        StartRoutine(nameof(strt));
    }

    public void w8() => Engine.Scenes.Load(Engine.Scenes.CurrentIndex + 1);

    public IEnumerator<Wait> strt()
    {
        yield return Wait.Seconds(0.1f);
        foreach (var dot in Dots)
        {
            Engine.Tweens.Run(dot.In(Engine.Objects), new TweenRequest { Kind = TweenKind.ScaleTo, X = 1, Y = 1, Time = 0.2f, Local = true, Ease = EaseKind.Linear });
            yield return Wait.Seconds(0.2f);
        }
        foreach (var dot in Dots) dot.In(Engine.Objects).Transform.LocalScale = Vector3.Zero;
        yield return Wait.Seconds(0.2f);
        StartRoutine(nameof(strt));
    }

    private static readonly Named[] Dots = [new("dot1"), new("dot2"), new("dot3")];
}
