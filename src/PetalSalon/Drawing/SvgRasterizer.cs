using PetalSalon.Platform.Rendering;
using SkiaSharp;
using Svg.Skia;

namespace PetalSalon.Host.Drawing;

/// <summary>Premultiplied RGBA pixels of one picture at one size.</summary>
public sealed record Raster(int Width, int Height, byte[] Pixels);

/// <summary>
/// Draws an SVG file at a given pixel size with Skia. The file goes through the same check as at
/// start first, and Skia is handed the checked text, never the path: a picture that refers to
/// anything outside itself is refused, so drawing opens no connection and no other file.
/// </summary>
public static class SvgRasterizer
{
    public static Raster Rasterise(string svgPath, int width, int height)
    {
        var checkedPicture = SvgCheck.Read(svgPath);
        using var svg = new SKSvg();
        using var text = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(checkedPicture.Text));
        var picture = svg.Load(text) ?? throw new InvalidDataException($"{svgPath}: not a picture Skia can read");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, info.RowBytes)
                                    ?? throw new InvalidOperationException($"no {width}x{height} drawing surface");
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                var bounds = picture.CullRect;
                canvas.Scale(width / Math.Max(bounds.Width, 1e-3f), height / Math.Max(bounds.Height, 1e-3f));
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(picture);
                canvas.Flush();
            }
        }
        return new Raster(width, height, pixels);
    }
}
