using PetalSalon.Platform;
using PetalSalon.Platform.Ads;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Rendering;

namespace PetalSalon.Host.Drawing;

/// <summary>
/// Ties textures to scenes: when a scene loads, what neither it nor the scenes it can lead to use
/// is released, and what it shares with the last one is kept (kept objects keep theirs too). Then,
/// one scene per frame, the pictures of the scenes it can lead to are made in the background and,
/// as long as all of them together stay under <see cref="AheadBytes"/>, uploaded a little each
/// frame, so the frame that changes scene finds them on the device; past that they are only drawn
/// into the disk cache, so nothing is held twice in memory.
/// </summary>
public sealed class SceneTextures(Engine engine, SpriteTextures textures, SpriteRasters rasters)
{
    /// <summary>
    /// Upload time a frame may spend on pictures not yet on screen: enough to make a new atlas page
    /// (about 5 ms in software), which a frame makes only where it has the time for it.
    /// </summary>
    public const double UploadBudgetMs = 6;

    /// <summary>Time into a frame after which it uploads nothing more than one picture, leaving room to present within 60 Hz.</summary>
    public const double UploadUntilMs = 10;

    /// <summary>
    /// Time into a frame that keeps the last picture during a scene change after which it uploads
    /// nothing more than one strip: it draws nothing, but a frame of the change going over 60 Hz is a hitch all the same.
    /// </summary>
    public const double HeldUntilMs = 12;

    /// <summary>The most the shown scene's textures and those uploaded ahead for the next scenes may take together.</summary>
    public const long AheadBytes = 192L << 20;

    private readonly Queue<(Platform.Scenes.IScenePlan Plan, bool Upload)> _ahead = new();
    // The next scenes' plans, read on workers: at start the other scenes are still being checked, and
    // reading one on the drawing thread held the second frame for 30-80 ms.
    private readonly Dictionary<int, Task<Platform.Scenes.IScenePlan?>> _nextPlans = new();
    private readonly List<Sprite> _awaited = new();
    private bool _planned = true;
    private int _advertsSeen, _nextSeen = -1;

    /// <summary>The pictures the current scene and the kept objects use.</summary>
    public static HashSet<Sprite> InUse(Engine engine)
    {
        var sprites = new HashSet<Sprite>();
        engine.Drawing.CollectSprites(sprites);
        if (PlanOf(engine, engine.Scenes.CurrentIndex) is { } plan) sprites.UnionWith(plan.Sprites);
        return sprites;
    }

    /// <summary>The scales the current scene draws its pictures at.</summary>
    public static IReadOnlyDictionary<string, float> DrawnScales(Engine engine) =>
        PlanOf(engine, engine.Scenes.CurrentIndex)?.DrawnScales ?? NoScales;

    // Adverts are drawn at the window's size and named by no scene.
    private static readonly IReadOnlyDictionary<string, float> NoScales = new Dictionary<string, float>();

    /// <summary>The pictures of adverts on their way in or showing, which no scene names.</summary>
    private static IEnumerable<Sprite> AdvertsAhead(Engine engine)
    {
        if (AdvertSdk.Find(engine) is not { } adverts) yield break;
        foreach (var name in adverts.PicturesAhead)
            if (engine.Sprites.TryGet(name, out var sprite)) yield return sprite;
    }

    /// <summary>Scenes a child can go to next: those the scene list names for this one, else a guess (the next two, the one before, start and menu).</summary>
    public static IEnumerable<int> NextScenes(Engine engine)
    {
        var (current, count) = (engine.Scenes.CurrentIndex, engine.Scenes.Count);
        var named = engine.Scenes.Source?.LeadsTo(current) ?? [];
        IEnumerable<int> order = named.Count > 0 ? named : [current + 1, current + 2, current - 1, 0, 1];
        return order.Where(i => i >= 0 && i < count && i != current).Distinct();
    }

    /// <summary>
    /// A scene came in: its own pictures are started now, before it is drawn; what to keep and
    /// what to prepare for the scenes after it is worked out after that frame's drawing.
    /// </summary>
    public void SceneLoaded()
    {
        var inUse = InUse(engine);
        textures.Prefetch(inUse, DrawnScales(engine), shown: true);
        _awaited.Clear();
        _awaited.AddRange(inUse);
        _planned = false;
    }

    /// <summary>
    /// Whether every picture the shown scene started with, and every one the frame would draw (an
    /// advert over it, an object made since), is on the device; those not asked for yet are started.
    /// </summary>
    public bool Await(DrawList frame)
    {
        foreach (ref readonly var item in frame.AsSpan())
        {
            if (item.Sprite is not { } sprite) continue;
            textures.Show(sprite, DrawnDensity.ScaleOf(item.Scale));
            if (!textures.IsReady(sprite)) _awaited.Add(sprite);
        }
        return SceneReady();
    }

    /// <summary>Whether every picture the shown scene started with is on the device.</summary>
    public bool SceneReady()
    {
        _awaited.RemoveAll(textures.IsReady);
        return _awaited.Count == 0;
    }

    private void PlanAhead()
    {
        _planned = true;
        var inUse = InUse(engine);
        // An advert on its way stays up over the load, though the scene change waits only for the scene's own pictures.
        inUse.UnionWith(AdvertsAhead(engine));
        var keep = inUse.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        var scales = DrawnScales(engine);
        var planned = inUse.Sum(s => textures.EstimatedBytes(s, scales));
        _ahead.Clear();
        foreach (var next in NextScenes(engine))
        {
            if (_nextPlans[next] is not { IsCompletedSuccessfully: true, Result: { } plan }) continue;
            var extra = plan.Sprites.Where(s => !keep.Contains(s.Name)).Sum(s => textures.EstimatedBytes(s, plan.DrawnScales));
            var upload = planned + extra <= AheadBytes;
            if (upload)
            {
                keep.UnionWith(plan.Sprites.Select(s => s.Name));
                planned += extra;
            }
            _ahead.Enqueue((plan, upload));
        }
        textures.Retain(keep);
        rasters.Forget(name => !keep.Contains(name));
    }

    /// <summary>
    /// Once a frame, after its drawing, the first after a load works out what to keep and what to
    /// prepare; what it lets go is freed before <see cref="Frame"/> sees how much time is left.
    /// </summary>
    /// <returns>Whether this call let the last scene's pictures go.</returns>
    public bool Plan()
    {
        if (_planned || !NextPlansRead()) return false;
        PlanAhead();
        return true;
    }

    /// <summary>Whether the plans of the scenes this one leads to are at hand; those not asked for yet are started.</summary>
    private bool NextPlansRead()
    {
        var read = true;
        foreach (var next in NextScenes(engine))
        {
            if (!_nextPlans.TryGetValue(next, out var reading)) _nextPlans[next] = reading = Task.Run(() => PlanOf(engine, next));
            read &= reading.IsCompleted;
        }
        return read;
    }

    /// <summary>
    /// Once a frame, after <see cref="Plan"/>: uploads what is ready in the time the frame has left
    /// and, once this scene's pictures are all up, starts one more scene's pictures.
    /// </summary>
    /// <param name="spentMs">How long the frame has taken so far.</param>
    /// <param name="busy">The frame draws a new scene (whole, or in parts): pictures for later wait, unless this scene still lacks some.</param>
    /// <param name="held">The frame kept the last picture while the new scene's pictures go up: they go up to its time and no further.</param>
    public void Frame(double spentMs, bool busy = false, bool held = false)
    {
        FollowNext();
        var ready = SceneReady();
        if (busy && ready) return;
        // An advert loads a second before it can show: its pictures go up meanwhile, within the frame's upload time.
        if (AdvertSdk.Find(engine) is { } adverts && adverts.AheadChanges != _advertsSeen)
        {
            _advertsSeen = adverts.AheadChanges;
            textures.Prefetch(AdvertsAhead(engine), NoScales, shown: false, soon: true);
        }
        // A frame that waits for the scene's own pictures has nothing else to do.
        if (held) textures.UploadFinished(Math.Max(0, HeldUntilMs - spentMs), held: true);
        else textures.UploadFinished(Math.Clamp(UploadUntilMs - spentMs, 0, ready ? UploadBudgetMs : UploadUntilMs), lateMs: SpriteTextures.LateUntilMs - spentMs);
        if (textures.HasPending || !_ahead.TryDequeue(out var next)) return;
        if (next.Upload)
        {
            textures.Prefetch(next.Plan.Sprites, next.Plan.DrawnScales, shown: false);
            return;
        }
        rasters.Warm(next.Plan.Sprites, textures.Density, next.Plan.DrawnScales);
    }

    /// <summary>What the scene says a press may show next goes up ahead; looked at again when that changes.</summary>
    private void FollowNext()
    {
        if (engine.Drawing.NextChanges == _nextSeen) return;
        _nextSeen = engine.Drawing.NextChanges;
        var next = new HashSet<Sprite>();
        engine.Drawing.CollectNext(next);
        textures.Ahead(next);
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
