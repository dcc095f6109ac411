using PetalSalon.Platform.Content;

namespace PetalSalon.Host.Hosting;

/// <summary>
/// Writes a file whole or not at all: into a ".part" file beside it, then moved over it. A write
/// that fails (a full disk) takes its ".part" file with it, so nothing is left behind. Only a
/// regular file is replaced: the move would put a plain file where a device or a FIFO was.
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, Action<Stream> write)
    {
        if (TargetProblem(path) is { } problem) throw new IOException($"{path} {problem}");
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = TempFor(path);
        try
        {
            using (var stream = File.Create(temp)) write(stream);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Why a file could not be written at <paramref name="path"/> now, or null: it must be a regular
    /// file or absent, in a folder that exists and takes a new file. Asked at the start, so a run
    /// does not find out at its end. A folder that <paramref name="folderMayBeMade"/> is only asked not to be something else.
    /// </summary>
    public static string? Problem(string path, bool folderMayBeMade = false)
    {
        if (TargetProblem(path) is { } problem) return problem;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var kind = FileKind.Of(folder);
        if (kind == PathKind.Missing && folderMayBeMade) return null;
        if (kind != PathKind.Folder) return $"cannot be written: there is no folder {folder}";
        var probe = TempFor(path);
        try
        {
            using (File.Create(probe)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(probe);
            return $"cannot be written: {e.Message}";
        }
    }

    private static string? TargetProblem(string path) =>
        FileKind.Of(path) is PathKind.Regular or PathKind.Missing ? null : FileKind.Problem(path, mayBeMissing: true);

    private static string TempFor(string path) => $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.part";

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
