using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Effects;

/// <summary>Gives the object a random extra angle about each chosen axis whenever it is enabled.</summary>
public class randomParticleRotation : Component
{
    public bool x;
    public bool y;
    public bool z;

    protected override void OnEnable()
    {
        var e = Transform.LocalEulerAngles;
        if (x) e.X += Engine.Random.Value() * 360f;
        if (y) e.Y += Engine.Random.Value() * 360f;
        if (z) e.Z += Engine.Random.Value() * 360f;
        Transform.LocalEulerAngles = e;
    }
}
