using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Services;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace PetalSalon.Host.Drawing;

/// <summary>
/// Sprite pictures on the device: the visible part of each SVG rasterised at the window's pixel
/// density, small ones packed into shared atlas pages, large ones in a texture of their own.
/// Rasters for a scene are made ahead on worker threads and uploaded a few per frame (a large one
/// a strip of rows at a time, into a released texture of its size where one is kept); a sprite
/// drawn before its raster is ready waits for it, but a frame waits at most <see cref="FrameWait"/>
/// in all, so a slow picture is left out until it arrives instead of holding the window still; one
/// not ready after <see cref="PictureTimeLimit"/> is given up. Pictures the game makes while it runs
/// (a photo) are handed in whole. When the density moves far from the one a texture was made at,
/// a sharper one is made behind the scenes while the old one stays on screen. Textures a new scene
/// does not use are released (a photo too: each visit shows only the photos taken in it).
/// </summary>
/// <param name="keepReleased">Keep released large textures for the next of their size (where making one costs about a frame).</param>
public sealed class SpriteTextures(GraphicsDevice device, SpriteRasters rasters, EngineLog log, bool keepReleased = true) : IDisposable
{
    private sealed class Entry
    {
        public SpriteImage? Image;
        public AtlasPage? Page;
        public bool Blank;
        public float Density;
        public Task<PreparedRaster>? Pending;
        public float PendingDensity;
        public long PendingSince;
        public bool Failed;
        // A large texture part-way up: uploads go a strip at a time so no frame is held long.
        public PartUpload? Partial;

        public bool Ready => Image is not null || Blank;
    }

    /// <summary>A large texture being filled a strip of rows at a time, its mip levels in turn.</summary>
    private sealed class PartUpload(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
        private int _level, _row;

        /// <summary>Uploads strips until the deadline (at least one); true once every level is up.</summary>
        public bool Continue(PreparedRaster prepared, long deadline)
        {
            var levels = Math.Min(Texture.LevelCount, prepared.Levels.Length);
            do
            {
                var (w, h) = (Math.Max(1, prepared.Crop.Width >> _level), Math.Max(1, prepared.Crop.Height >> _level));
                var rows = Machinery.Strips ? Math.Min(h - _row, Math.Max(1, StripBytes / (w * 4))) : h - _row;
                Texture.SetData(_level, new XnaRectangle(0, _row, w, rows), prepared.Levels[_level], _row * w * 4, rows * w * 4);
                _row += rows;
                if (_row == h) (_level, _row) = (_level + 1, 0);
            } while (_level < levels && Stopwatch.GetTimestamp() < deadline);
            return _level >= levels;
        }
    }

    /// <summary>About what one strip of a large texture's upload moves (a few milliseconds in software).</summary>
    public const int StripBytes = 2 << 20;

    /// <summary>Released textures kept for the next of their size: about two 4K backgrounds and an atlas page, none at small window sizes.</summary>
    public const long PoolBytes = 112L << 20;

    public const long PooledAtLeastBytes = 16L << 20;

    private readonly TexturePool _pool = new(device, PooledAtLeastBytes, keepReleased && Machinery.Pool ? PoolBytes : 0);
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _finished = new();
    private readonly List<string> _released = new();
    private readonly List<AtlasPage> _pages = new();
    private long _waitUntil;

    public static readonly TimeSpan FrameWait = TimeSpan.FromMilliseconds(500);
    public static readonly TimeSpan PictureTimeLimit = TimeSpan.FromSeconds(10);

    /// <summary>Window pixels per world unit.</summary>
    public float Density { get; set; } = SpriteLibrary.PixelsPerUnit;

    /// <summary>Atlas pages are larger on large screens, so a scene's small pictures still fit on one or two.</summary>
    public int PageSize => Density > 108 ? 2048 : 1024;

    /// <summary>Makes window-sized textures (the size of a background) before the first frame, where they are large enough to keep.</summary>
    public void ReserveBackgrounds(int width, int height) => _pool.Reserve(width, height, 2);

    /// <summary>Whether any raster asked for is still being made or waits to be uploaded.</summary>
    public bool HasPending => _entries.Values.Any(e => e.Pending is not null);

    /// <summary>Bytes of every texture held, mip levels included.</summary>
    public long TextureBytes => _inUseBytes + _pool.Bytes;

    private long _inUseBytes;

    /// <summary>Where to draw the sprite from, or null when there is nothing to draw (a blank or unreadable picture).</summary>
    public SpriteImage? Get(Sprite sprite)
    {
        if (!_entries.TryGetValue(sprite.Name, out var entry)) _entries[sprite.Name] = entry = new Entry();
        if (entry.Failed || sprite.IsRuntime) return entry.Image;
        if (entry.Ready && !IsOff(entry.Density))
            return entry.Image;
        if (entry.Ready)
        {
            // Still usable: keep it on screen while a better one is made.
            Start(sprite, entry);
            return entry.Image;
        }
        Start(sprite, entry);
        var left = TimeSpan.FromTicks(Math.Max(0, _waitUntil - DateTime.UtcNow.Ticks));
        if (((IAsyncResult)entry.Pending!).AsyncWaitHandle.WaitOne(left)) Finish(sprite.Name, entry, long.MaxValue, mayMake: true);
        return entry.Image;
    }

    /// <summary>Whether the sprite's picture is on the device, or will never be (blank, failed, made while the game runs).</summary>
    public bool IsReady(Sprite sprite) =>
        sprite.IsRuntime || (_entries.TryGetValue(sprite.Name, out var entry) && (entry.Ready || entry.Failed));

    /// <summary>Starts rasterising every sprite that is missing or far off the current density.</summary>
    public void Prefetch(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites)
        {
            if (!_entries.TryGetValue(sprite.Name, out var entry)) _entries[sprite.Name] = entry = new Entry();
            if (!entry.Failed && !sprite.IsRuntime && (!entry.Ready || IsOff(entry.Density))) Start(sprite, entry);
        }
    }

    /// <summary>The most a sprite's texture can take on the device at the current density (uncropped, mip levels included).</summary>
    public long EstimatedBytes(Sprite sprite)
    {
        if (sprite.IsRuntime) return 0;
        var (w, h) = SpriteRasters.PixelSize(sprite, Density);
        return (long)w * h * 4 * 4 / 3;
    }

    /// <summary>Gives a picture made while the game runs (a photo) its texture; the old one is disposed.</summary>
    public void Put(Sprite sprite, Texture2D texture)
    {
        if (!_entries.TryGetValue(sprite.Name, out var entry)) _entries[sprite.Name] = entry = new Entry();
        Release(entry);
        entry.Image = new SpriteImage(texture, texture.Width, texture.Height, new PixelRect(0, 0, texture.Width, texture.Height), 0, 0);
        entry.Density = Density;
        _inUseBytes += SpriteImage.BytesOf(texture);
    }

    /// <summary>Releases the textures of every sprite not in <paramref name="keep"/>.</summary>
    public void Retain(IReadOnlySet<string> keep)
    {
        foreach (var (name, entry) in _entries)
        {
            if (keep.Contains(name)) continue;
            Release(entry);
            _released.Add(name);
        }
        foreach (var name in _released) _entries.Remove(name);
        _released.Clear();
    }

    /// <summary>Starts a frame's time for waiting on pictures it draws; call before drawing.</summary>
    public void BeginFrame() => _waitUntil = DateTime.UtcNow.Ticks + FrameWait.Ticks;

    /// <summary>
    /// Uploads rasters the workers have finished, at least one and then until <paramref name="budgetMs"/>
    /// is spent, so a frame stays short; the rest go up on later frames. Call on the drawing thread.
    /// </summary>
    public void UploadFinished(double budgetMs)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(budgetMs * Stopwatch.Frequency / 1000);
        foreach (var (name, entry) in _entries)
        {
            // Making a large texture takes about a frame's share by itself: it goes first, and the rest wait.
            if (entry.Pending is { IsCompleted: true } done)
                _finished.Insert(done.IsCompletedSuccessfully && MakesTexture(entry, done.Result) ? 0 : _finished.Count, name);
            else if (entry.Pending is not null && Stopwatch.GetElapsedTime(entry.PendingSince) > PictureTimeLimit) GiveUp(name, entry);
        }
        var first = true;
        foreach (var name in _finished)
        {
            if (Stopwatch.GetTimestamp() > deadline) break;
            Finish(name, _entries[name], deadline, mayMake: first);
            first = false;
        }
        _finished.Clear();
    }

    // Sharper when the window grew; a shrink is left to the mipmaps until it is large.
    private bool IsOff(float madeAt) => Density > madeAt * 1.05f || Density < madeAt * 0.6f;

    private void Start(Sprite sprite, Entry entry)
    {
        if (entry.Pending is not null && !IsOffFrom(entry.PendingDensity)) return;
        DropPartial(entry);
        entry.PendingDensity = Density;
        entry.PendingSince = Stopwatch.GetTimestamp();
        entry.Pending = rasters.Take(sprite, Density);
    }

    // The worker cannot be stopped; its result is simply never used.
    private void GiveUp(string name, Entry entry)
    {
        entry.Pending = null;
        if (!entry.Ready) entry.Failed = true;
        log.WriteOnce($"sprite {name} not drawn: its picture took longer than {PictureTimeLimit.TotalSeconds:0} s");
    }

    private bool IsOffFrom(float density) => MathF.Abs(density - Density) > Density * 0.01f;

    /// <summary>
    /// Puts a finished raster on the device; a large one only as far as the deadline lets it, and
    /// the rest on later calls. One that needs a new texture made waits for a later call unless <paramref name="mayMake"/>.
    /// </summary>
    private void Finish(string name, Entry entry, long deadline, bool mayMake)
    {
        PreparedRaster prepared;
        try
        {
            prepared = entry.Pending!.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            entry.Pending = null;
            if (!entry.Ready) entry.Failed = true;
            log.WriteOnce($"sprite {name} not drawn: {e.Message}");
            return;
        }
        if (!mayMake && MakesTexture(entry, prepared)) return;
        if (!prepared.IsBlank && !FitsPage(prepared))
        {
            // The old picture stays on screen until the new texture is whole.
            if (entry.Partial is null)
            {
                entry.Partial = new PartUpload(_pool.Take(prepared.Crop.Width, prepared.Crop.Height));
                _inUseBytes += SpriteImage.BytesOf(entry.Partial.Texture);
                // Making a large texture may take a frame's share by itself.
                if (Stopwatch.GetTimestamp() >= deadline) return;
            }
            if (!entry.Partial.Continue(prepared, deadline)) return;
        }
        entry.Pending = null;
        var filled = entry.Partial?.Texture;
        entry.Partial = null;
        Release(entry);
        entry.Density = entry.PendingDensity;
        entry.Blank = prepared.IsBlank;
        if (filled is not null) entry.Image = new SpriteImage(filled, prepared.CanvasWidth, prepared.CanvasHeight, prepared.Crop, 0, 0);
        else if (!prepared.IsBlank) PlaceOnPage(prepared, entry);
    }

    /// <summary>Whether putting the picture up starts by making a texture: a new page, or one of its own, that no kept texture can be.</summary>
    private bool MakesTexture(Entry entry, PreparedRaster prepared) =>
        entry.Partial is null && !prepared.IsBlank && (FitsPage(prepared)
            ? NewestPage?.HasRoom(prepared) != true && !_pool.Has(PageSize, PageSize)
            : !_pool.Has(prepared.Crop.Width, prepared.Crop.Height));

    private AtlasPage? NewestPage => _pages.Count > 0 && _pages[^1].Size == PageSize ? _pages[^1] : null;

    private bool FitsPage(PreparedRaster prepared) => Math.Max(prepared.Crop.Width, prepared.Crop.Height) <= PageSize / 4 && AtlasPage.Takes(prepared);

    private void DropPartial(Entry entry)
    {
        if (entry.Partial is not { } partial) return;
        entry.Partial = null;
        LetGo(partial.Texture);
    }

    /// <summary>Puts a picture small enough for a page (<see cref="FitsPage"/>, so a fresh page always has room) on the newest page.</summary>
    private void PlaceOnPage(PreparedRaster prepared, Entry entry)
    {
        var page = NewestPage;
        var image = page?.TryAdd(prepared);
        if (image is null)
        {
            page = new AtlasPage(_pool.Take(PageSize, PageSize));
            image = page.TryAdd(prepared)!;
            _pages.Add(page);
            _inUseBytes += page.Bytes;
        }
        entry.Image = image;
        entry.Page = page;
    }

    private void Release(Entry entry)
    {
        DropPartial(entry);
        entry.Blank = false;
        if (entry.Image is not { } image) return;
        entry.Image = null;
        if (entry.Page is { } page)
        {
            entry.Page = null;
            if (!page.Free()) return;
            _pages.Remove(page);
            LetGo(page.Texture);
            return;
        }
        LetGo(image.Texture);
    }

    // Textures this class made go back to the pool; a photo's is of another kind and is disposed.
    private void LetGo(Texture2D texture)
    {
        _inUseBytes -= SpriteImage.BytesOf(texture);
        if (texture.LevelCount > 1) _pool.Give(texture);
        else texture.Dispose();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Release(entry);
        _entries.Clear();
        _pool.Dispose();
    }
}
