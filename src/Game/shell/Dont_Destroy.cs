using PetalSalon.Platform.Core;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Time;

namespace PetalSalon.Game.Shell;

/// <summary>
/// Keeps its object across scene loads and twinkles "blink1" and "blink2" in turn. The stars are
/// its object's children, so they are kept with it and it goes on twinkling in every scene. Each
/// reload of its scene brings a new copy; the newest takes over from the one before (its stars go
/// with it), so a single twinkle runs, in step, and copies never pile up.
/// </summary>
public class Dont_Destroy : Component
{
    private static Dont_Destroy? current;

    protected override void OnStart()
    {
        if (current is { IsDestroyed: false } older && older != this && older.Engine == Engine) Destroy(older.Object);
        current = this;
        Engine.Objects.KeepAcrossLoads(Object);
        StartRoutine(nameof(blinks));
    }

    // Stars that are gone end the twinkle quietly.
    public IEnumerator<Wait> blinks()
    {
        yield return Wait.Seconds(0.3f);
        if (!Tint("blink2", 0) || !Tint("blink1", 1)) yield break;
        yield return Wait.Seconds(0.7f);
        if (!Tint("blink1", 0) || !Tint("blink2", 1)) yield break;
        StartRoutine(nameof(blinks));
    }

    private bool Tint(string name, float alpha)
    {
        // its own star first: a copy on its way out must not be the one tinted
        var star = Object.Children.FirstOrDefault(c => c.Name == name) ?? Engine.Objects.Find(name);
        if (star?.Get<ToolkitSprite>() is not { } sprite) return false;
        sprite.Colour = Colour.White.WithAlpha(alpha);
        return true;
    }
}
