using PetalSalon.Platform.Core;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Time;

namespace PetalSalon.Game.Shell;

/// <summary>
/// Keeps its object across scene loads and twinkles "blink1" and "blink2" in turn. Each reload of
/// its scene brings a new copy; the newest takes over from the one before, so a single twinkle
/// runs, in step, and copies never pile up.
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

    // The stars belong to their scene, the twinkle outlives it: once they are gone the twinkle
    // simply ends, as it always did, but that is the expected end, not a failed step to report.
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
        if (Engine.Objects.Find(name)?.Get<ToolkitSprite>() is not { } sprite) return false;
        sprite.Colour = Colour.White.WithAlpha(alpha);
        return true;
    }
}
