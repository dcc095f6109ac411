using Microsoft.Xna.Framework.Graphics;

namespace PetalSalon.Host.Drawing;

/// <summary>
/// Released textures kept a while for a new one of the same size. Making a texture costs a software
/// renderer about half a millisecond a megabyte, so a 4K background alone takes longer than a frame;
/// a scene's background, and every atlas page, is most often the size of one just let go. Only
/// textures of at least <c>minBytes</c> are kept; smaller ones are quick to make again. Past the
/// budget, the sizes asked for least often go first, so the window-sized backgrounds every scene
/// asks for outlast a picture only one scene has.
/// </summary>
public sealed class TexturePool(GraphicsDevice device, long minBytes, long maxBytes) : IDisposable
{
    private readonly List<Texture2D> _kept = new();
    private readonly Dictionary<(int Width, int Height), int> _asked = new();

    /// <summary>Bytes the kept textures hold on the device.</summary>
    public long Bytes { get; private set; }

    /// <summary>Makes textures of the size ahead of need, as many as the budget keeps; none below the least kept size.</summary>
    public void Reserve(int width, int height, int count, bool mipmap)
    {
        var bytes = SpriteImage.BytesOf(width, height, mipmap ? int.MaxValue : 1);
        for (var i = 0; i < count && bytes >= minBytes && Bytes + bytes <= maxBytes; i++) Give(Make(width, height, mipmap));
    }

    /// <summary>Whether a texture of the size, with or without mip levels, is kept.</summary>
    public bool Has(int width, int height, bool mipmap) => IndexOf(width, height, mipmap) >= 0;

    /// <summary>A texture of the size, with or without mip levels, kept or new; its pixels are whatever it last held.</summary>
    public Texture2D Take(int width, int height, bool mipmap)
    {
        // Only sizes it would keep are counted, so every small picture ever made is not remembered.
        if (SpriteImage.BytesOf(width, height, mipmap ? int.MaxValue : 1) >= minBytes) _asked[(width, height)] = _asked.GetValueOrDefault((width, height)) + 1;
        var at = IndexOf(width, height, mipmap);
        if (at < 0) return Make(width, height, mipmap);
        var texture = _kept[at];
        _kept.RemoveAt(at);
        Bytes -= SpriteImage.BytesOf(texture);
        return texture;
    }

    private int IndexOf(int width, int height, bool mipmap) =>
        _kept.FindIndex(t => t.Width == width && t.Height == height && t.LevelCount > 1 == mipmap);

    private Texture2D Make(int width, int height, bool mipmap) => new(device, width, height, mipmap, SurfaceFormat.Color);

    /// <summary>Keeps the texture for later, letting those least asked for go past the budget.</summary>
    public void Give(Texture2D texture)
    {
        if (SpriteImage.BytesOf(texture) < minBytes)
        {
            texture.Dispose();
            return;
        }
        _kept.Add(texture);
        Bytes += SpriteImage.BytesOf(texture);
        TrimTo(maxBytes);
    }

    /// <summary>Lets kept textures go, the sizes least asked for first, until they hold at most <paramref name="bytes"/>.</summary>
    public void TrimTo(long bytes)
    {
        while (Bytes > bytes)
        {
            var at = LeastAsked(_kept.Select(t => (t.Width, t.Height)).ToList(), _asked);
            Bytes -= SpriteImage.BytesOf(_kept[at]);
            _kept[at].Dispose();
            _kept.RemoveAt(at);
        }
    }

    /// <summary>Which kept size to let go: the one asked for least, the longest kept of those.</summary>
    public static int LeastAsked(IReadOnlyList<(int Width, int Height)> kept, IReadOnlyDictionary<(int Width, int Height), int> asked)
    {
        var least = 0;
        for (var i = 1; i < kept.Count; i++)
            if (asked.GetValueOrDefault(kept[i]) < asked.GetValueOrDefault(kept[least])) least = i;
        return least;
    }

    public void Dispose()
    {
        foreach (var texture in _kept) texture.Dispose();
        _kept.Clear();
        Bytes = 0;
    }
}
