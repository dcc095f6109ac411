using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PetalSalon.Host.Window;

/// <summary>
/// Keeps the frame just shown on screen, the game standing still, until a file appears (or at most
/// <see cref="Longest"/>): a test dumps the screen meanwhile and finds exactly that frame, however
/// busy the machine. The frame is known to be on the screen before the log says it is held.
/// </summary>
public sealed partial class ScreenHold
{
    public static readonly TimeSpan Longest = TimeSpan.FromSeconds(60);

    private string? _release;
    private long _since;

    /// <summary>Whether the game stands still; once the file is there (or time is up) it goes on.</summary>
    public bool Holding
    {
        get
        {
            if (_release is null) return false;
            if (File.Exists(_release) || Stopwatch.GetElapsedTime(_since) > Longest) _release = null;
            return _release is not null;
        }
    }

    /// <summary>Call once the frame has been handed to the window: waits until the screen has it, then holds.</summary>
    public void Start(string release, Action<string> log)
    {
        OnScreen();
        (_release, _since) = (release, Stopwatch.GetTimestamp());
        log($"frame held on screen until {release} exists");
    }

    // The drawing done, then the X server's round trip: every copy and swap before it has reached the screen.
    private static void OnScreen()
    {
        try
        {
            Finish();
            if (GetCurrentDisplay() is var display && display != IntPtr.Zero) Sync(display, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not OpenGL under X11: the swap has shown the frame by the time it returns.
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void Finish();

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static partial IntPtr GetCurrentDisplay();

    [LibraryImport("libX11.so.6", EntryPoint = "XSync")]
    private static partial int Sync(IntPtr display, int discard);
}
