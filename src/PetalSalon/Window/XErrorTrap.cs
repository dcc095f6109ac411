using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PetalSalon.Host.Window;

/// <summary>
/// Catches X11's errors so that none ends the process with Xlib's own message. A failed request
/// (a read-back the server refuses, a window manager's race) is counted, and whoever made X calls
/// outside MonoGame looks at the count and falls back; a lost connection to the server ends the
/// game with one line of ours and exit code 1, since nothing can be shown any more.
/// </summary>
public static unsafe partial class XErrorTrap
{
    private const string X11 = "libX11.so.6";

    private static int _errors;
    private static int _lastRequest, _lastCode;
    private static Action<string>? _lostDisplay;

    /// <summary>Failed X requests seen since start.</summary>
    public static int Errors => Volatile.Read(ref _errors);

    /// <summary>What the last failed request was, for the log.</summary>
    public static string LastError => $"X error {Volatile.Read(ref _lastCode)} on request {Volatile.Read(ref _lastRequest)}";

    /// <summary>Installs the handlers; false where there is no Xlib (another platform, Wayland without it).</summary>
    /// <param name="lostDisplay">Writes the last line when the server goes away; the process ends right after it.</param>
    public static bool Install(Action<string> lostDisplay)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            _lostDisplay = lostDisplay;
            SetErrorHandler(&OnError);
            SetIOErrorHandler(&OnConnectionLost);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        // XErrorEvent: type, display, resource id, serial, then the error and request codes as bytes.
        var bytes = (byte*)errorEvent;
        var at = 8 + 3 * IntPtr.Size;
        Volatile.Write(ref _lastCode, bytes[at]);
        Volatile.Write(ref _lastRequest, bytes[at + 1]);
        Interlocked.Increment(ref _errors);
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(IntPtr display)
    {
        // Xlib ends the process once this returns; leave first, with our line, and run nothing that could call X again.
        try
        {
            _lostDisplay?.Invoke("the display went away (the connection to the X server was lost)");
        }
        catch
        {
            // Nothing may unwind into Xlib.
        }
        ExitNow(1);
        return 0;
    }

    [LibraryImport(X11, EntryPoint = "XSetErrorHandler")]
    private static partial IntPtr SetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);

    [LibraryImport(X11, EntryPoint = "XSetIOErrorHandler")]
    private static partial IntPtr SetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void ExitNow(int code);
}
