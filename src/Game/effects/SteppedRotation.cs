using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Effects;

/// <summary>Turns the object by fixed angles every 1/60 s through a repeated call (the lower-case "rotation").</summary>
public class rotation : Component
{
    private const float Interval = 0.0167f;

    public float xRotation;
    public float yRotation;
    public float zRotation;

    protected override void OnStart() => InvokeRepeating(nameof(rotate), 0f, Interval);

    protected override void OnDisable() => CancelInvoke();

    public void rotate()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new(e.X + xRotation, e.Y + yRotation, e.Z + zRotation);
    }

    public void clickOn() => InvokeRepeating(nameof(rotate), 0f, Interval);

    public void clickOff() => CancelInvoke();
}
