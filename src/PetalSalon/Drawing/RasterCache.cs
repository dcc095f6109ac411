using System.IO.Compression;
using System.Security.Cryptography;

namespace PetalSalon.Host.Drawing;

/// <summary>
/// A picture's raster cut to its visible part (<see cref="ContentCrop"/>), with where the part sits
/// on the full canvas and its largest fully opaque rectangle (<see cref="OpaqueArea"/>), both in canvas pixels.
/// <see cref="Pixels"/> is a buffer of <see cref="PixelBuffers"/>, which may run past the <see cref="Length"/> it holds.
/// </summary>
public sealed record CroppedRaster(int CanvasWidth, int CanvasHeight, PixelRect Crop, byte[] Pixels, PixelRect Opaque)
{
    public int Length => Crop.Width * Crop.Height * 4;

    public static CroppedRaster Of(Raster full, PixelBuffers buffers)
    {
        var crop = ContentCrop.Of(full.Pixels, full.Width, full.Height);
        var pixels = ContentCrop.Copy(full.Pixels, full.Width, crop, buffers.Take(crop.Width * crop.Height * 4));
        return new CroppedRaster(full.Width, full.Height, crop, pixels, OpaqueArea.Of(full.Pixels, full.Width, full.Height));
    }
}

/// <summary>
/// Rasters kept on disk between runs, keyed by the picture file's contents and the pixel size,
/// so a second start reads pixels instead of drawing them. Only the visible part is kept.
/// A damaged entry is drawn afresh. Every window size adds its own rasters, so the folder is
/// held under a cap: past it, the entries read longest ago go first (a read marks its file).
/// A package may ship entries for common window sizes in a folder of its own, read when the cache
/// lacks one, so even a first start finds the first scene's pictures drawn.
/// </summary>
/// <param name="shipped">Entries that came with the program, only ever read.</param>
/// <param name="buffers">Where the pixels read back come from (<see cref="PixelBuffers.Shared"/> when not given).</param>
public sealed class RasterCache(string folder, long capBytes = RasterCache.DefaultCapBytes, string? shipped = null, PixelBuffers? buffers = null)
{
    private readonly PixelBuffers _buffers = buffers ?? PixelBuffers.Shared;

    public const long DefaultCapBytes = 200L << 20;

    /// <summary>Where a package keeps the entries it ships, beside the program.</summary>
    public const string ShippedFolder = "rasters";
    private const string Extension = ".raw.z";

    // Bump when the raster format or the way pictures are drawn changes.
    private const string FormatVersion = "r3";

    private readonly Lock _sizeLock = new();
    // Bytes in the folder, counted once on the first write.
    private long? _bytes;

    public string Folder { get; } = folder;
    public long CapBytes { get; } = capBytes;

    /// <summary>Whether no raster is at hand, neither drawn before nor shipped: every picture will be drawn.</summary>
    public bool IsEmpty => !HoldsAny(Folder) && (shipped is null || !HoldsAny(shipped));

    private static bool HoldsAny(string folder)
    {
        try { return Directory.EnumerateFiles(folder, "*" + Extension).Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public CroppedRaster GetOrDraw(string svgPath, int width, int height, Func<string, int, int, Raster> draw)
    {
        var name = NameOf(svgPath, width, height);
        var file = Path.Combine(Folder, name);
        if (TryRead(file, width, height) is { } cached)
        {
            MarkUsed(file);
            return cached;
        }
        if (shipped is not null && TryRead(Path.Combine(shipped, name), width, height) is { } came) return came;
        return DrawAndKeep(file, svgPath, width, height, draw);
    }

    /// <summary>Draws the picture into the cache unless it is there already or shipped, reading nothing back.</summary>
    public void Ensure(string svgPath, int width, int height, Func<string, int, int, Raster> draw)
    {
        try
        {
            var name = NameOf(svgPath, width, height);
            var file = Path.Combine(Folder, name);
            if (Platform.Content.FileKind.Of(file) == Platform.Content.PathKind.Regular) MarkUsed(file);
            else if (shipped is null || Platform.Content.FileKind.Of(Path.Combine(shipped, name)) != Platform.Content.PathKind.Regular)
                _buffers.Give(DrawAndKeep(file, svgPath, width, height, draw).Pixels);
        }
        catch (Exception)
        {
            // Only a head start: the picture reports its own fault when it is asked for.
        }
    }

    private static string NameOf(string svgPath, int width, int height) => $"{KeyOf(svgPath)}-{width}x{height}{Extension}";

    private CroppedRaster DrawAndKeep(string file, string svgPath, int width, int height, Func<string, int, int, Raster> draw)
    {
        var raster = CroppedRaster.Of(draw(svgPath, width, height), _buffers);
        if (TryWrite(file, raster))
        {
            MarkUsed(file);
            Added(file);
        }
        return raster;
    }

    // Both a read and a write stamp the file from the same clock, so their order is the order of use.
    private static void MarkUsed(string file)
    {
        try { File.SetLastWriteTimeUtc(file, DateTime.UtcNow); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Added(string file)
    {
        lock (_sizeLock)
        {
            long written;
            try { written = new FileInfo(file).Length; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
            _bytes = (_bytes ?? Entries().Sum(f => f.Length) - written) + written;
            if (_bytes > CapBytes) _bytes = Trim(file);
        }
    }

    /// <summary>Removes the entries read or written longest ago until the folder is under the cap; the new entry stays.</summary>
    private long Trim(string keep)
    {
        var entries = Entries().OrderBy(f => f.LastWriteTimeUtc).ToList();
        var total = entries.Sum(f => f.Length);
        foreach (var entry in entries)
        {
            if (total <= CapBytes) break;
            if (entry.FullName == Path.GetFullPath(keep)) continue;
            try
            {
                var length = entry.Length;
                entry.Delete();
                total -= length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return total;
    }

    private IEnumerable<FileInfo> Entries()
    {
        try { return new DirectoryInfo(Folder).GetFiles("*" + Extension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    public static string KeyOf(string svgPath)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(System.Text.Encoding.ASCII.GetBytes(FormatVersion));
        hash.AppendData(File.ReadAllBytes(svgPath));
        return Convert.ToHexStringLower(hash.GetHashAndReset().AsSpan(0, 16));
    }

    private CroppedRaster? TryRead(string file, int width, int height)
    {
        // Opening a FIFO left in its place would wait for a writer for ever.
        if (Platform.Content.FileKind.Of(file) != Platform.Content.PathKind.Regular) return null;
        byte[]? pixels = null;
        try
        {
            using var stream = new ZLibStream(File.OpenRead(file), CompressionMode.Decompress);
            Span<int> header = stackalloc int[8];
            stream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(header));
            var crop = new PixelRect(header[0], header[1], header[2], header[3]);
            var opaque = new PixelRect(header[4], header[5], header[6], header[7]);
            if (crop.Width < 0 || crop.Height < 0 || crop.X < 0 || crop.Y < 0 || crop.Right > width || crop.Bottom > height) return null;
            // A damaged opaque rectangle would hide what shows: it must lie inside the visible part.
            if (!opaque.IsEmpty && opaque.Intersect(crop) != opaque) return null;
            // Read over whole: not cleared first (a 4K background is 33 MB).
            var length = crop.Width * crop.Height * 4;
            pixels = _buffers.Take(length);
            stream.ReadExactly(pixels.AsSpan(0, length));
            if (stream.ReadByte() == -1) return new CroppedRaster(width, height, crop, pixels, opaque.IsEmpty ? default : opaque);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // Damaged or unreadable: drawn afresh, and its buffer serves the next picture.
        }
        if (pixels is not null) _buffers.Give(pixels);
        return null;
    }

    private static bool TryWrite(string file, CroppedRaster raster)
    {
        try
        {
            Hosting.AtomicFile.Write(file, stream =>
            {
                using var packed = new ZLibStream(stream, CompressionLevel.Fastest, leaveOpen: true);
                var (c, o) = (raster.Crop, raster.Opaque);
                ReadOnlySpan<int> header = [c.X, c.Y, c.Width, c.Height, o.X, o.Y, o.Width, o.Height];
                packed.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(header));
                packed.Write(raster.Pixels.AsSpan(0, raster.Length));
            });
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only costs time on the next start.
            return false;
        }
    }
}
