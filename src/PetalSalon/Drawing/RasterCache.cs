using System.IO.Compression;
using System.Security.Cryptography;

namespace PetalSalon.Host.Drawing;

/// <summary>
/// Rasters kept on disk between runs, keyed by the picture file's contents and the pixel size,
/// so a second start reads pixels instead of drawing them. A damaged entry is drawn afresh.
/// </summary>
public sealed class RasterCache(string folder)
{
    // Bump when the raster format or the way pictures are drawn changes.
    private const string FormatVersion = "r1";

    public string Folder { get; } = folder;

    public Raster GetOrDraw(string svgPath, int width, int height, Func<string, int, int, Raster> draw)
    {
        var file = Path.Combine(Folder, $"{KeyOf(svgPath)}-{width}x{height}.raw.z");
        if (TryRead(file, width, height) is { } cached) return cached;
        var raster = draw(svgPath, width, height);
        TryWrite(file, raster);
        return raster;
    }

    public static string KeyOf(string svgPath)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(System.Text.Encoding.ASCII.GetBytes(FormatVersion));
        hash.AppendData(File.ReadAllBytes(svgPath));
        return Convert.ToHexStringLower(hash.GetHashAndReset().AsSpan(0, 16));
    }

    private static Raster? TryRead(string file, int width, int height)
    {
        try
        {
            using var stream = new ZLibStream(File.OpenRead(file), CompressionMode.Decompress);
            var pixels = new byte[width * height * 4];
            stream.ReadExactly(pixels);
            return stream.ReadByte() == -1 ? new Raster(width, height, pixels) : null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void TryWrite(string file, Raster raster)
    {
        try
        {
            Hosting.AtomicFile.Write(file, stream =>
            {
                using var packed = new ZLibStream(stream, CompressionLevel.Fastest, leaveOpen: true);
                packed.Write(raster.Pixels);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only costs time on the next start.
        }
    }
}
