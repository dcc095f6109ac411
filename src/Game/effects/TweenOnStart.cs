using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Game.Effects;

/// <summary>An effect that hands one request to the tween service when it starts and lets it run.</summary>
public abstract class TweenOnStart : Component
{
    protected override void OnStart() => Engine.Tweens.Run(Object, Request());

    protected abstract TweenRequest Request();

    /// <summary>Turns the object at once about its own z axis, before the effect's tween starts.</summary>
    protected void TurnBy(float degrees)
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = e with { Z = e.Z + degrees };
    }
}
