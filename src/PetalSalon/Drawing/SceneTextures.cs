using PetalSalon.Platform;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Rendering;

namespace PetalSalon.Host.Drawing;

/// <summary>
/// Ties textures to scenes: when a scene loads, what it does not use is released and what it
/// shares with the last one is kept (kept objects keep theirs too); then, one scene per frame,
/// the rasters of the scenes it can lead to are made in the background so they are ready to
/// upload when the child gets there.
/// </summary>
public sealed class SceneTextures(Engine engine, SpriteTextures textures, SpriteRasters rasters)
{
    /// <summary>Upload time a frame may spend on pictures not yet on screen.</summary>
    public const double UploadBudgetMs = 4;

    private readonly Queue<int> _ahead = new();
    private readonly HashSet<string> _expected = new(StringComparer.Ordinal);

    /// <summary>The pictures the current scene and the kept objects use.</summary>
    public static HashSet<Sprite> InUse(Engine engine)
    {
        var sprites = new HashSet<Sprite>();
        engine.Drawing.CollectSprites(sprites);
        if (PlanOf(engine, engine.Scenes.CurrentIndex) is { } plan) sprites.UnionWith(plan.Sprites);
        return sprites;
    }

    /// <summary>Scenes a child can go to next: the next two, the one before, and the first two (start and menu).</summary>
    public static IEnumerable<int> NextScenes(int current, int count) =>
        new[] { current + 1, current + 2, current - 1, 0, 1 }.Where(i => i >= 0 && i < count && i != current).Distinct();

    public void SceneLoaded()
    {
        var inUse = InUse(engine);
        var names = inUse.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        textures.Retain(names);
        textures.Prefetch(inUse);
        rasters.Forget(name => !names.Contains(name) && !_expected.Contains(name));
        _expected.Clear();
        _ahead.Clear();
        foreach (var next in NextScenes(engine.Scenes.CurrentIndex, engine.Scenes.Count)) _ahead.Enqueue(next);
    }

    /// <summary>
    /// Reads the plans of the scenes the current one can lead to, so that finding their pictures
    /// later costs no frame any time (done while the window opens).
    /// </summary>
    public static void ReadNextPlans(Engine engine)
    {
        foreach (var next in NextScenes(engine.Scenes.CurrentIndex, engine.Scenes.Count)) PlanOf(engine, next);
    }

    /// <summary>
    /// Once a frame: uploads what is ready within the budget and, once this scene's pictures are
    /// all up, starts one more scene's rasters.
    /// </summary>
    public void Frame()
    {
        textures.UploadFinished(UploadBudgetMs);
        if (textures.HasPending || !_ahead.TryDequeue(out var next) || PlanOf(engine, next) is not { } plan) return;
        foreach (var sprite in plan.Sprites) _expected.Add(sprite.Name);
        rasters.Prefetch(plan.Sprites, textures.Density);
    }

    private static Platform.Scenes.IScenePlan? PlanOf(Engine engine, int index)
    {
        if (engine.Scenes.Source is not { } source || index < 0 || index >= source.Count) return null;
        try
        {
            return source.Prepare(index);
        }
        catch (ContentException)
        {
            // The scene reports its own fault when it is loaded.
            return null;
        }
    }
}
