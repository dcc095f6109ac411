using System.Numerics;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Game.Effects;

/// <summary>One bubble to pop: it rises and wobbles, and a touch pops it with a sound and a splash.</summary>
public class PopBubble : Component
{
    public float size = 2.2f;
    public float speed = 0.9f;
    /// <summary>Where it melts: low enough that it is gone before it could reach the banner's strip.</summary>
    public float top = 3.2f;

    /// <summary>A particle burst and sound played where it pops.</summary>
    public SceneObject splash = null!;

    public bool Up { get; private set; }

    private float startX;
    private float age;

    public void Rise(Vector3 from)
    {
        Up = true;
        age = 0;
        startX = from.X;
        Transform.Position = from;
        Engine.Tweens.Stop(Object);
        Engine.Tweens.Run(Object, new TweenRequest { Kind = TweenKind.ScaleTo, X = size, Y = size, Time = 0.4f, Ease = EaseKind.EaseOutBack });
    }

    public void Melt()
    {
        if (!Up) return;
        Up = false;
        Engine.Tweens.Run(Object, new TweenRequest { Kind = TweenKind.ScaleTo, X = 0, Y = 0, Time = 0.3f, Ease = EaseKind.EaseInQuad });
    }

    protected override void OnFrame()
    {
        if (!Up) return;
        age += Engine.Clock.Delta;
        var p = Transform.Position;
        Transform.Position = new Vector3(startX + 0.3f * MathF.Sin(age * 2.4f), p.Y + speed * Engine.Clock.Delta, 0);
        if (Transform.Position.Y > top) Melt();
    }

    protected override void OnPress()
    {
        if (!Up) return;
        Up = false;
        splash.Transform.Position = Transform.Position;
        splash.Require<ParticleSystem>().Play();
        splash.Require<SoundSource>().Play();
        Engine.Tweens.Stop(Object);
        Transform.LocalScale = Vector3.Zero;
    }
}
