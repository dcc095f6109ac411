using Microsoft.Xna.Framework.Graphics;

namespace PetalSalon.Host.Drawing;

/// <summary>
/// Released textures kept a while for a new one of the same size. Making a texture costs a software
/// renderer about half a millisecond a megabyte, so a 4K background alone takes longer than a frame;
/// a scene's background, and every atlas page, is most often the size of one just let go. Only
/// textures of at least <c>minBytes</c> are kept; smaller ones are quick to make again.
/// </summary>
public sealed class TexturePool(GraphicsDevice device, long minBytes, long maxBytes) : IDisposable
{
    private readonly List<Texture2D> _kept = new();

    /// <summary>Bytes the kept textures hold on the device.</summary>
    public long Bytes { get; private set; }

    /// <summary>A mipmapped texture of the size, kept or new; its pixels are whatever it last held.</summary>
    public Texture2D Take(int width, int height)
    {
        var at = _kept.FindIndex(t => t.Width == width && t.Height == height);
        if (at < 0) return new Texture2D(device, width, height, mipmap: true, SurfaceFormat.Color);
        var texture = _kept[at];
        _kept.RemoveAt(at);
        Bytes -= SpriteImage.BytesOf(texture);
        return texture;
    }

    /// <summary>Keeps the texture for later, letting the longest-kept ones go past the budget.</summary>
    public void Give(Texture2D texture)
    {
        if (SpriteImage.BytesOf(texture) < minBytes)
        {
            texture.Dispose();
            return;
        }
        _kept.Add(texture);
        Bytes += SpriteImage.BytesOf(texture);
        while (Bytes > maxBytes)
        {
            Bytes -= SpriteImage.BytesOf(_kept[0]);
            _kept[0].Dispose();
            _kept.RemoveAt(0);
        }
    }

    public void Dispose()
    {
        foreach (var texture in _kept) texture.Dispose();
        _kept.Clear();
        Bytes = 0;
    }
}
