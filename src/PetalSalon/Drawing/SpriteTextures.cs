using Microsoft.Xna.Framework.Graphics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Services;

namespace PetalSalon.Host.Drawing;

/// <summary>
/// A texture per sprite, rasterised from its SVG at the window's pixel density. Rasters for a
/// scene are made ahead on worker threads; a sprite drawn before its raster is ready waits for it.
/// When the density moves far from the one a texture was made at, a sharper one is made behind
/// the scenes while the old one stays on screen.
/// </summary>
public sealed class SpriteTextures(GraphicsDevice device, SpriteRasters rasters, EngineLog log) : IDisposable
{
    private sealed class Entry
    {
        public Texture2D? Texture;
        public float Density;
        public Task<PreparedRaster>? Pending;
        public float PendingDensity;
        public bool Failed;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _finished = new();

    /// <summary>Window pixels per world unit.</summary>
    public float Density { get; set; } = SpriteLibrary.PixelsPerUnit;

    public int TextureCount => _entries.Count(e => e.Value.Texture is not null);

    /// <summary>The texture to draw the sprite with, or null when its picture cannot be drawn.</summary>
    public Texture2D? Get(Sprite sprite)
    {
        if (!_entries.TryGetValue(sprite.Name, out var entry)) _entries[sprite.Name] = entry = new Entry();
        if (entry.Failed || sprite.IsRuntime) return entry.Texture;
        if (entry.Texture is not null && !IsOff(entry.Density))
            return entry.Texture;
        if (entry.Texture is not null)
        {
            // Still usable: keep it on screen while a better one is made.
            Start(sprite, entry);
            return entry.Texture;
        }
        Start(sprite, entry);
        Finish(sprite.Name, entry);
        return entry.Texture;
    }

    /// <summary>Starts rasterising every sprite that is missing or far off the current density.</summary>
    public void Prefetch(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites)
        {
            if (!_entries.TryGetValue(sprite.Name, out var entry)) _entries[sprite.Name] = entry = new Entry();
            if (!entry.Failed && !sprite.IsRuntime && (entry.Texture is null || IsOff(entry.Density))) Start(sprite, entry);
        }
    }

    /// <summary>Gives a picture made while the game runs (a photo) its texture; the old one is disposed.</summary>
    public void Put(Sprite sprite, Texture2D texture)
    {
        if (!_entries.TryGetValue(sprite.Name, out var entry)) _entries[sprite.Name] = entry = new Entry();
        entry.Texture?.Dispose();
        entry.Texture = texture;
    }

    /// <summary>Uploads the rasters the workers have finished; call on the drawing thread.</summary>
    public void UploadFinished()
    {
        foreach (var (name, entry) in _entries)
            if (entry.Pending is { IsCompleted: true }) _finished.Add(name);
        foreach (var name in _finished) Finish(name, _entries[name]);
        _finished.Clear();
    }

    /// <summary>Waits for every raster in flight (start-up and measurements).</summary>
    public void WaitAll()
    {
        foreach (var (name, entry) in _entries.ToArray())
            if (entry.Pending is not null) Finish(name, entry);
    }

    // Sharper when the window grew; a shrink is left to the mipmaps until it is large.
    private bool IsOff(float madeAt) => Density > madeAt * 1.05f || Density < madeAt * 0.6f;

    private void Start(Sprite sprite, Entry entry)
    {
        if (entry.Pending is not null && !IsOffFrom(entry.PendingDensity)) return;
        entry.PendingDensity = Density;
        entry.Pending = rasters.Take(sprite, Density);
    }

    private bool IsOffFrom(float density) => MathF.Abs(density - Density) > Density * 0.01f;

    private void Finish(string name, Entry entry)
    {
        var task = entry.Pending!;
        entry.Pending = null;
        PreparedRaster prepared;
        try
        {
            prepared = task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            if (entry.Texture is null) entry.Failed = true;
            log.WriteOnce($"sprite {name} not drawn: {e.Message}");
            return;
        }
        var texture = new Texture2D(device, prepared.Width, prepared.Height, mipmap: true, SurfaceFormat.Color);
        for (var level = 0; level < Math.Min(texture.LevelCount, prepared.Levels.Length); level++)
            texture.SetData(level, null, prepared.Levels[level], 0, prepared.Levels[level].Length);
        entry.Texture?.Dispose();
        entry.Texture = texture;
        entry.Density = entry.PendingDensity;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) entry.Texture?.Dispose();
        _entries.Clear();
    }
}
