using PetalSalon.Host.Drawing;
using PetalSalon.Host.Window;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Host.Hosting;

/// <summary>A session ready to show: its first step taken, its first scene's pictures already being read, and the font.</summary>
public sealed record StartedGame(GameSession Session, SpriteRasters Rasters, TextDrawer Text)
{
    /// <summary>The icon the window wears (the desktop entry's picture).</summary>
    public WindowIcon? Icon { get; init; }

    /// <summary>Starts the session and reads the font beside it; a fault in either is the start's.</summary>
    /// <param name="start">Builds the session; told, while it checks the content, how to start the start scene's pictures as soon as that scene has passed.</param>
    /// <param name="density">The window's pixels per unit, known once the window has its size.</param>
    public static StartedGame With(Func<Action<IScenePlan, SpriteLibrary>, GameSession> start, RasterCache cache, Task<float> density,
                                   string fontPath, WindowIcon? icon = null)
    {
        var font = Task.Run(() =>
        {
            var text = new TextDrawer(fontPath);
            StartTimeline.Mark("font");
            return text;
        });
        SpriteRasters? rasters = null;
        var session = start((plan, sprites) =>
        {
            rasters = new SpriteRasters(cache, sprites.PathOf);
            rasters.Prefetch(plan.Sprites, density.GetAwaiter().GetResult(), plan.DrawnScales);
            StartTimeline.Mark("scene checked");
        });
        var engine = session.Engine;
        rasters ??= new SpriteRasters(cache, engine.Sprites.PathOf);
        // What the scene made beyond its file (kept objects, overlays) joins those already started.
        rasters.Prefetch(SceneTextures.InUse(engine), density.GetAwaiter().GetResult(), SceneTextures.DrawnScales(engine));
        session.Step();
        StartTimeline.Mark("first step");
        return new StartedGame(session, rasters, font.GetAwaiter().GetResult()) { Icon = icon };
    }
}
