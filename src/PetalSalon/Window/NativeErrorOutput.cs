using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace PetalSalon.Host.Window;

/// <summary>
/// What native libraries (SDL, Mesa, ALSA, Wayland) write to standard error goes into the game's
/// log while the window runs, so the one line of ours that ends a run is the only thing on
/// standard error. Lines of ours meant for standard error meanwhile go to where it was before.
/// </summary>
public sealed partial class NativeErrorOutput : IDisposable
{
    private const int StandardError = 2;

    private readonly int _original;
    private readonly Thread _reader;
    private bool _disposed;

    private static int _originalFd = StandardError;

    private NativeErrorOutput(int original, int readEnd, Action<string> log)
    {
        _original = original;
        _reader = new Thread(() => Forward(readEnd, log)) { IsBackground = true, Name = "native stderr" };
        _reader.Start();
    }

    /// <summary>Starts sending standard error to <paramref name="log"/> (which may be called on any thread); null where it cannot be redirected.</summary>
    public static NativeErrorOutput? Redirect(Action<string> log)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        try
        {
            Span<int> ends = stackalloc int[2];
            if (Pipe(ref MemoryMarshal.GetReference(ends)) != 0) return null;
            var original = Dup(StandardError);
            if (original < 0 || Dup2(ends[1], StandardError) < 0)
            {
                Close(ends[0]);
                Close(ends[1]);
                if (original >= 0) Close(original);
                return null;
            }
            Close(ends[1]);
            _originalFd = original;
            return new NativeErrorOutput(original, ends[0], log);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Writes a line straight to the standard error the process started with, whatever it is redirected to; safe on any thread.</summary>
    public static void WriteOriginal(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        using var handle = new SafeFileHandle(_originalFd, ownsHandle: false);
        using var stream = new FileStream(handle, FileAccess.Write, 1);
        stream.Write(bytes);
    }

    private static void Forward(int readEnd, Action<string> log)
    {
        using var stream = new FileStream(new SafeFileHandle(readEnd, ownsHandle: true), FileAccess.Read, 1);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
            if (line.Length > 0) log(line);
    }

    /// <summary>Gives standard error back; what was written until now reaches the log first.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Putting the old one back closes the pipe's last writer, which ends the reader.
        Dup2(_original, StandardError);
        _originalFd = StandardError;
        Close(_original);
        _reader.Join(TimeSpan.FromSeconds(2));
    }

    [LibraryImport("libc", EntryPoint = "pipe")]
    private static partial int Pipe(ref int ends);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
