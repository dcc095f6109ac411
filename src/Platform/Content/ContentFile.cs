namespace PetalSalon.Platform.Content;

/// <summary>
/// Reads a content file whole, within a size limit. Only regular files with something in them
/// are read: a folder, a device, a FIFO or a loop of links is refused before it is opened, so a
/// hostile file can neither block the start nor stream forever.
/// </summary>
public static class ContentFile
{
    public static byte[] Read(string path, long maxBytes, string file, string where)
    {
        // A link is judged by what it points at: a link to a device is a device.
        if (FileKind.Problem(path, mayBeMissing: false) is { } problem) throw new ContentException(file, where, problem);
        var info = new FileInfo(path);
        // Otherwise the length would be the link's own.
        if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
        if (info.Length == 0) throw new ContentException(file, where, "empty, or not a regular file");
        if (info.Length > maxBytes) throw new ContentException(file, where, $"{info.Length} bytes, more than the {maxBytes} allowed");
        try
        {
            using var stream = info.OpenRead();
            var bytes = new byte[info.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, where, $"cannot be read: {e.Message}");
        }
    }

    public static string ReadText(string path, long maxBytes, string file, string where) =>
        System.Text.Encoding.UTF8.GetString(Read(path, maxBytes, file, where));
}
