using System.Reflection;
using System.Runtime.InteropServices;

namespace PetalSalon.Host.Input;

/// <summary>The few SDL2 calls MonoGame does not expose, bound to the SDL library MonoGame ships.</summary>
internal static unsafe partial class SdlNative
{
    private const string Library = "SDL2";

    public const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    public const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;
    public const uint KeyDown = 0x300;
    public const uint WindowEvent = 0x200;
    public const byte WindowExposed = 3;
    public const ushort AltModifiers = 0x0100 | 0x0200;
    public const int ScancodeM = 16, ScancodeReturn = 40, ScancodeEscape = 41, ScancodeF11 = 68;
    /// <summary>The "which" of mouse events that SDL makes up from touches.</summary>
    public const uint TouchMouseId = uint.MaxValue;
    public const byte ButtonLeft = 1;

    static SdlNative() => NativeLibrary.SetDllImportResolver(typeof(SdlNative).Assembly, Resolve);

    // Load the very library MonoGame loaded, so the watch sees the events MonoGame pumps.
    private static IntPtr Resolve(string library, Assembly assembly, DllImportSearchPath? path)
    {
        if (library != Library) return IntPtr.Zero;
        string[] names = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so"];
        // The program's folder first: a single-file build has no assembly folder to search, and a
        // system SDL found by name would be a second copy that MonoGame's window knows nothing of.
        foreach (var name in names)
            if (NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, name), out var beside)) return beside;
        foreach (var candidate in names)
            if (NativeLibrary.TryLoad(candidate, assembly, path, out var handle)) return handle;
        return IntPtr.Zero;
    }

    [LibraryImport(Library, EntryPoint = "SDL_AddEventWatch")]
    public static partial void AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userData);

    [LibraryImport(Library, EntryPoint = "SDL_DelEventWatch")]
    public static partial void DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userData);

    [LibraryImport(Library, EntryPoint = "SDL_SetWindowMinimumSize")]
    public static partial void SetWindowMinimumSize(IntPtr window, int width, int height);

    [LibraryImport(Library, EntryPoint = "SDL_SetClipboardText", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SetClipboardText(string text);

    /// <summary>
    /// SDL reads the window class from the process environment, which .NET's own environment
    /// does not write through to on Unix; so it is set in the C library's.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SetProcessEnvironment(string name, string value, int overwrite);

    public const uint PixelFormatRgba32 = 0x16762004; // SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A on little-endian machines

    [LibraryImport(Library, EntryPoint = "SDL_CreateRGBSurfaceWithFormatFrom")]
    public static partial IntPtr CreateSurfaceFrom(byte* pixels, int width, int height, int depth, int pitch, uint format);

    [LibraryImport(Library, EntryPoint = "SDL_GetError")]
    private static partial IntPtr GetErrorRaw();

    public static string Error() => Marshal.PtrToStringUTF8(GetErrorRaw()) ?? "";

    [LibraryImport(Library, EntryPoint = "SDL_SetWindowIcon")]
    public static partial void SetWindowIcon(IntPtr window, IntPtr surface);

    [LibraryImport(Library, EntryPoint = "SDL_FreeSurface")]
    public static partial void FreeSurface(IntPtr surface);

    /// <summary>An OpenGL function of the current context, or zero.</summary>
    [LibraryImport(Library, EntryPoint = "SDL_GL_GetProcAddress", StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr GlProcAddress(string name);

    [LibraryImport(Library, EntryPoint = "SDL_GetCurrentVideoDriver")]
    private static partial IntPtr GetCurrentVideoDriverRaw();

    /// <summary>The video driver SDL settled on, or null when it has none.</summary>
    public static string? CurrentVideoDriver() => Marshal.PtrToStringUTF8(GetCurrentVideoDriverRaw());

    [StructLayout(LayoutKind.Explicit)]
    public struct MouseMotionEvent
    {
        [FieldOffset(0)] public uint Type;
        [FieldOffset(12)] public uint Which;
        [FieldOffset(20)] public int X;
        [FieldOffset(24)] public int Y;
    }

    [StructLayout(LayoutKind.Explicit)]
    public struct MouseButtonEvent
    {
        [FieldOffset(0)] public uint Type;
        [FieldOffset(12)] public uint Which;
        [FieldOffset(16)] public byte Button;
        [FieldOffset(20)] public int X;
        [FieldOffset(24)] public int Y;
    }

    [StructLayout(LayoutKind.Explicit)]
    public struct TouchFingerEvent
    {
        [FieldOffset(0)] public uint Type;
        [FieldOffset(16)] public long FingerId;
        [FieldOffset(24)] public float X;
        [FieldOffset(28)] public float Y;
    }

    [StructLayout(LayoutKind.Explicit)]
    public struct WindowEventData
    {
        [FieldOffset(0)] public uint Type;
        [FieldOffset(12)] public byte Event;
    }

    [StructLayout(LayoutKind.Explicit)]
    public struct KeyboardEvent
    {
        [FieldOffset(0)] public uint Type;
        [FieldOffset(13)] public byte Repeat;
        [FieldOffset(16)] public int Scancode;
        [FieldOffset(24)] public ushort Modifiers;
    }
}
