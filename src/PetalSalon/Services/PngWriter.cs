using SkiaSharp;

namespace PetalSalon.Host.Services;

/// <summary>Writes RGBA pixels as an opaque PNG, replacing any earlier file of that name.</summary>
public static class PngWriter
{
    public static void WriteOpaque(string path, byte[] rgba, int width, int height)
    {
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var image = SKImage.FromPixelCopy(info, rgba, width * 4);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        Hosting.AtomicFile.Write(path, data.SaveTo);
    }
}
