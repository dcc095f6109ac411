using PetalSalon.Host.Drawing;

namespace PetalSalon.Host.Hosting;

/// <summary>A session ready to show: its first step taken, its first scene's pictures already being read, and the font.</summary>
public sealed record StartedGame(GameSession Session, SpriteRasters Rasters, TextDrawer Text)
{
    /// <summary>The picture the window wears as its icon (the desktop entry's).</summary>
    public string? IconPath { get; init; }

    /// <summary>Starts the session and reads the font beside it; a fault in either is the start's.</summary>
    /// <param name="density">The window's pixels per unit, known once the window has its size.</param>
    public static StartedGame With(Func<GameSession> start, RasterCache cache, Task<float> density, string fontPath, string? iconPath = null)
    {
        var font = Task.Run(() => new TextDrawer(fontPath));
        var session = start();
        var engine = session.Engine;
        var rasters = new SpriteRasters(cache, engine.Sprites.PathOf);
        rasters.Prefetch(SceneTextures.InUse(engine), density.GetAwaiter().GetResult());
        session.Step();
        return new StartedGame(session, rasters, font.GetAwaiter().GetResult()) { IconPath = iconPath };
    }
}
