using PetalSalon.Platform.Rendering;

namespace PetalSalon.Host.Drawing;

/// <summary>
/// A sprite's visible part with every mip level, ready to upload, and where it sits on the sprite's
/// canvas, and its fully opaque rectangle there. A picture the size of the window has its levels above its preview's left empty: its
/// texture has none (<see cref="SpriteRasters.IsWindowSized"/>), and only its preview reads the rest.
/// Levels may be buffers of <see cref="PixelBuffers"/>, longer than <see cref="LevelBytes"/>; once the
/// pixels are on the device (or will never be), <see cref="Release"/> gives them back.
/// </summary>
public sealed record PreparedRaster(int CanvasWidth, int CanvasHeight, PixelRect Crop, byte[][] Levels, PixelRect Opaque)
{
    private int _released;

    /// <summary>Where the levels came from; none for levels of their own.</summary>
    public PixelBuffers? Buffers { get; init; }

    public bool IsBlank => Crop.IsEmpty;

    public int LevelWidth(int level) => Math.Max(1, Crop.Width >> level);

    public int LevelHeight(int level) => Math.Max(1, Crop.Height >> level);

    public int LevelBytes(int level) => LevelWidth(level) * LevelHeight(level) * 4;

    /// <summary>Gives the levels back for the next picture, once whoever calls it first; nothing may read them after.</summary>
    public void Release()
    {
        if (Buffers is null || Interlocked.Exchange(ref _released, 1) != 0) return;
        foreach (var level in Levels) Buffers.Give(level);
    }

    /// <summary>A raster no one will take: its levels go back once it is made.</summary>
    public static void Abandon(Task<PreparedRaster> work) =>
        work.ContinueWith(static done => done.Result.Release(), CancellationToken.None,
            TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}

/// <summary>
/// Makes sprite rasters on worker threads, needing no graphics device, so pictures can be read
/// from the cache while the window is still being opened, or before the scene that uses them.
/// </summary>
/// <param name="buffers">Where the mip levels come from; the cache's own pixels should come from the same.</param>
public sealed class SpriteRasters(RasterCache cache, Func<string, string> pathOf, PixelBuffers? buffers = null)
{
    private readonly PixelBuffers _buffers = buffers ?? PixelBuffers.Shared;

    public const int MaxSize = 4096;

    private readonly Dictionary<string, (int Width, int Height, Task<PreparedRaster> Work)> _ahead = new(StringComparer.Ordinal);

    public static (int Width, int Height) PixelSize(Sprite sprite, float density) => PixelSize(sprite.Width, sprite.Height, density);

    /// <summary>
    /// A picture the size of the window (a background, an advert's card) is drawn at its own size, so
    /// it needs no mip levels, a quarter less on the device; anything else may be drawn smaller.
    /// </summary>
    public static bool IsWindowSized(int width, int height, float density) =>
        (width, height) == PixelSize(2 * Camera.HalfWidth, 2 * Camera.HalfHeight, density);

    /// <summary>
    /// The most a sprite's raster holds at the density (uncropped): every mip level, or for one the
    /// size of the window its own pixels and its preview's levels. Its texture takes as much on the device.
    /// </summary>
    public static long HeldBytesOf(Sprite sprite, float density)
    {
        var (w, h) = PixelSize(sprite, density);
        var bytes = (long)w * h * 4;
        return IsWindowSized(w, h, density) ? bytes + (bytes >> (2 * SpriteTextures.PreviewLevel)) * 4 / 3 : bytes * 4 / 3;
    }

    /// <summary>Pixels of a picture <paramref name="width"/> by <paramref name="height"/> world units.</summary>
    public static (int Width, int Height) PixelSize(float width, float height, float density) =>
        (Math.Clamp((int)MathF.Ceiling(width * density - 1e-3f), 1, MaxSize),
         Math.Clamp((int)MathF.Ceiling(height * density - 1e-3f), 1, MaxSize));

    /// <summary>Pixels made ahead and held until taken, as many as textures let wait for upload; the rest of a large scene is only drawn into the cache.</summary>
    public const long HeldBytes = SpriteTextures.InFlightBytes;

    /// <summary>
    /// Starts the rasters ahead of need, holding at most about <see cref="HeldBytes"/> of pixels;
    /// <see cref="Take"/> later hands them over. Pictures made while the game runs have no file and are skipped.
    /// </summary>
    /// <param name="scales">The scales the scene draws its pictures at (<see cref="DrawnDensity"/>).</param>
    public void Prefetch(IEnumerable<Sprite> sprites, float density, IReadOnlyDictionary<string, float> scales)
    {
        var held = 0L;
        var rest = new List<Sprite>();
        foreach (var sprite in sprites.Where(s => !s.IsRuntime))
        {
            var drawn = density * DrawnDensity.Share(scales, sprite.Name);
            var (w, h) = PixelSize(sprite, drawn);
            var first = held == 0;
            held += HeldBytesOf(sprite, drawn);
            if (_ahead.TryGetValue(sprite.Name, out var made) && (made.Width, made.Height) == (w, h)) continue;
            // One picture larger than the whole allowance (a 4K background) is still made ahead, alone.
            if (held > HeldBytes && !first) rest.Add(sprite);
            else Hold(sprite.Name, (w, h, Start(sprite.Name, w, h, drawn)));
        }
        if (rest.Count > 0) Warm(rest, density, scales);
    }

    /// <summary>
    /// Draws the pictures into the disk cache where they are missing, holding no pixels afterwards,
    /// so a later <see cref="Take"/> only reads them back. At most a few are drawn at once.
    /// </summary>
    public void Warm(IEnumerable<Sprite> sprites, float density, IReadOnlyDictionary<string, float> scales)
    {
        var jobs = sprites.Where(s => !s.IsRuntime)
            .Select(s => (Path: pathOf(s.Name), Size: PixelSize(s, density * DrawnDensity.Share(scales, s.Name)))).ToList();
        _ = Task.Run(() => Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = 2 },
            job => cache.Ensure(job.Path, job.Size.Width, job.Size.Height, SvgRasterizer.Rasterise)));
    }

    /// <summary>Drops rasters made ahead for sprites no longer expected, so they do not pile up in memory.</summary>
    public void Forget(Predicate<string> unwanted)
    {
        foreach (var name in _ahead.Keys.Where(n => unwanted(n)).ToArray())
            if (_ahead.Remove(name, out var made)) PreparedRaster.Abandon(made.Work);
    }

    private void Hold(string name, (int Width, int Height, Task<PreparedRaster> Work) made)
    {
        if (_ahead.Remove(name, out var old)) PreparedRaster.Abandon(old.Work);
        _ahead[name] = made;
    }

    /// <summary>The raster of the sprite at the density: one made ahead at that size, or a new one.</summary>
    public Task<PreparedRaster> Take(Sprite sprite, float density)
    {
        var (w, h) = PixelSize(sprite, density);
        if (_ahead.Remove(sprite.Name, out var made))
        {
            if ((made.Width, made.Height) == (w, h)) return made.Work;
            PreparedRaster.Abandon(made.Work);
        }
        return Start(sprite.Name, w, h, density);
    }

    private Task<PreparedRaster> Start(string name, int width, int height, float density)
    {
        var path = pathOf(name);
        var windowSized = IsWindowSized(width, height, density);
        return Task.Run(() => Prepare(path, width, height, windowSized));
    }

    private PreparedRaster Prepare(string path, int width, int height, bool windowSized)
    {
        var raster = cache.GetOrDraw(path, width, height, SvgRasterizer.Rasterise);
        var levels = new List<byte[]>();
        if (!raster.Crop.IsEmpty)
        {
            var (w, h, pixels) = (raster.Crop.Width, raster.Crop.Height, raster.Pixels);
            levels.Add(pixels);
            if (windowSized)
            {
                // Its texture has no mip levels: the levels above its preview's are never made, nor held while it waits for upload.
                for (var level = 1; level < SpriteTextures.PreviewLevel; level++) levels.Add([]);
                (w, h, pixels) = MipChain.Down(w, h, pixels, SpriteTextures.PreviewLevel, _buffers);
                levels.Add(pixels);
            }
            while (w > 1 || h > 1)
            {
                (w, h, pixels) = MipChain.Half(w, h, pixels, _buffers);
                levels.Add(pixels);
            }
        }
        return new PreparedRaster(width, height, raster.Crop, levels.ToArray(), raster.Opaque) { Buffers = _buffers };
    }
}
