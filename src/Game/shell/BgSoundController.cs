using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Shell;

/// <summary>
/// Keeps one background-music object for the whole run: the first one survives scene loads and
/// every copy a later scene brings destroys itself as it is created. It never plays anything itself.
/// </summary>
public class BgSoundController : Component
{
    private static BgSoundController? instance;

    public static BgSoundController? Instance => instance;

    protected override void OnCreate()
    {
        // A survivor of an engine that has ended (tests run several) no longer counts.
        if (instance is { IsDestroyed: false } kept && kept != this && kept.Engine == Engine)
        {
            Destroy(Object);
            return;
        }
        instance = this;
        Engine.Objects.KeepAcrossLoads(Object);
    }
}
