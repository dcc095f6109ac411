using System.Runtime.InteropServices;

namespace PetalSalon.Platform.Content;

public enum PathKind : byte { Missing, Regular, Folder, Fifo, Device, Socket, LinkLoop, Unreachable }

/// <summary>
/// What a path is once its links are followed, asked of the file system without opening it: opening
/// a FIFO blocks until someone writes, and a device streams forever or swallows what is written.
/// </summary>
public static class FileKind
{
    public static PathKind Of(string path)
    {
        return OperatingSystem.IsLinux() ? Stat(path) : Portable(path);
    }

    // Elsewhere (or on a kernel without statx) only files and folders are told apart.
    private static PathKind Portable(string path) =>
        Directory.Exists(path) ? PathKind.Folder : File.Exists(path) ? PathKind.Regular : PathKind.Missing;

    /// <summary>Why a path cannot be read or written as a plain file; null when it can (or, for <paramref name="mayBeMissing"/>, is absent).</summary>
    public static string? Problem(string path, bool mayBeMissing) => Of(path) switch
    {
        PathKind.Regular => null,
        PathKind.Missing => mayBeMissing ? null : "file not found",
        PathKind.Folder => "is a folder, not a file",
        PathKind.Fifo => "is a FIFO, not a regular file",
        PathKind.Device => "is a device, not a regular file",
        PathKind.Socket => "is a socket, not a regular file",
        PathKind.LinkLoop => "is a loop of symbolic links",
        _ => "cannot be reached (a folder on the way is not readable)",
    };

    private const int AtCurrentFolder = -100;
    private const uint WantType = 0x1;
    private const int NoSuchFile = 2, NotAFolder = 20, NameTooLong = 36, NoSystemCall = 38, TooManyLinks = 40;

    // The kernel's statx record has one layout on every architecture; the file type is in the mode at byte 28.
    private static PathKind Stat(string path)
    {
        var record = new byte[256];
        if (statx(AtCurrentFolder, path, 0, WantType, record) != 0)
        {
            return Marshal.GetLastPInvokeError() switch
            {
                NoSuchFile or NotAFolder or NameTooLong => PathKind.Missing,
                TooManyLinks => PathKind.LinkLoop,
                NoSystemCall => Portable(path),
                _ => PathKind.Unreachable,
            };
        }
        return (BitConverter.ToUInt16(record, 28) & 0xF000) switch
        {
            0x8000 => PathKind.Regular,
            0x4000 => PathKind.Folder,
            0x1000 => PathKind.Fifo,
            0x2000 or 0x6000 => PathKind.Device,
            0xC000 => PathKind.Socket,
            _ => PathKind.Unreachable,
        };
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] record);
}
