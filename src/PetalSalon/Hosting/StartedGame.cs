using PetalSalon.Host.Drawing;

namespace PetalSalon.Host.Hosting;

/// <summary>A session ready to show, with its first scene's pictures already being read.</summary>
public sealed record StartedGame(GameSession Session, SpriteRasters Rasters)
{
    public static StartedGame With(GameSession session, RasterCache cache, float density)
    {
        var engine = session.Engine;
        var rasters = new SpriteRasters(cache, engine.Sprites.PathOf);
        rasters.Prefetch(SceneTextures.InUse(engine), density);
        SceneTextures.ReadNextPlans(engine);
        return new StartedGame(session, rasters);
    }
}
