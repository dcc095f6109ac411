using System.Runtime.InteropServices;
using PetalSalon.Host.Drawing;

namespace PetalSalon.Host.Window;

/// <summary>
/// Shows parts of the window's back buffer on screen without swapping the whole picture, where
/// OpenGL is drawn in software under X11. A software renderer has no vertical retrace to wait
/// for, and every swap copies the whole window from memory to the X server, even when only a
/// tool moved; copying only the changed rectangles, from a back buffer that is never swapped and
/// so keeps its picture, leaves out both that copy and the pass that filled the back buffer from
/// a kept picture. Elsewhere (a graphics chip, Wayland, Windows, macOS) frames are swapped whole.
/// </summary>
/// <summary>What the OpenGL driver is, as far as showing frames and keeping textures go.</summary>
/// <param name="Found">For the log.</param>
/// <param name="Software">Drawn by the processor, where making a large texture costs about a frame.</param>
public sealed record OpenGlDriver(string Found, bool Software, SubBufferCopy? Copy);

public sealed partial class SubBufferCopy
{
    private const string Gl = "libGL.so.1";
    private const string X11 = "libX11.so.6";
    private const int GlRenderer = 0x1F01;

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast"];

    private SubBufferCopy() { }

    /// <summary>
    /// What the current OpenGL context is: whether it draws in software, and the copier when it
    /// does so under X11 and can copy parts of its back buffer.
    /// </summary>
    public static OpenGlDriver Probe(string? videoDriver)
    {
        try
        {
            var renderer = Marshal.PtrToStringUTF8(GetString(GlRenderer)) ?? "";
            var software = SoftwareRenderers.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));
            var found = $"OpenGL renderer \"{renderer}\", video driver {videoDriver ?? "none"}";
            if (!software || videoDriver != "x11" || !OperatingSystem.IsLinux()) return new OpenGlDriver(found, software, null);
            var display = GetCurrentDisplay();
            var extensions = display == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(QueryExtensionsString(display, DefaultScreen(display))) ?? "";
            return extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")
                ? new OpenGlDriver(found, software, new SubBufferCopy())
                : new OpenGlDriver(found + ", no GLX_MESA_copy_sub_buffer", software, null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new OpenGlDriver($"OpenGL not asked ({e.Message})", false, null);
        }
    }

    /// <summary>The size of the window on the X server now, which the back buffer must match before parts of it are copied.</summary>
    public (int Width, int Height) WindowSize()
    {
        var display = GetCurrentDisplay();
        var drawable = GetCurrentDrawable();
        if (display == IntPtr.Zero || drawable == IntPtr.Zero) return (0, 0);
        return GetGeometry(display, drawable, out _, out _, out _, out var width, out var height, out _, out _) != 0 ? ((int)width, (int)height) : (0, 0);
    }

    /// <summary>
    /// The part of the window (in its own pixels) that is on the screen and may be read back: empty
    /// when it is not shown. Asking the server for pixels outside it is an X error.
    /// </summary>
    public unsafe PixelRect VisibleArea()
    {
        var display = GetCurrentDisplay();
        var drawable = GetCurrentDrawable();
        if (display == IntPtr.Zero || drawable == IntPtr.Zero) return default;
        var attributes = stackalloc byte[WindowAttributesBytes];
        if (GetWindowAttributes(display, drawable, attributes) == 0 || *(int*)(attributes + MapStateAt) != IsViewable) return default;
        var (width, height, root) = (*(int*)(attributes + 8), *(int*)(attributes + 12), *(IntPtr*)(attributes + RootAt));
        if (TranslateCoordinates(display, drawable, root, 0, 0, out var x, out var y, out _) == 0) return default;
        if (GetGeometry(display, root, out _, out _, out _, out var screenWidth, out var screenHeight, out _, out _) == 0) return default;
        // The screen in the window's own pixels, and the window itself.
        return new PixelRect(-x, -y, (int)screenWidth, (int)screenHeight).Intersect(new PixelRect(0, 0, width, height));
    }

    /// <summary>The colour the screen shows at a point of the window, as the server has it; null when it cannot be read.</summary>
    public unsafe (byte R, byte G, byte B)? ScreenPixel(int x, int y)
    {
        var display = GetCurrentDisplay();
        var drawable = GetCurrentDrawable();
        if (display == IntPtr.Zero || drawable == IntPtr.Zero) return null;
        var errors = XErrorTrap.Errors;
        var image = (XImage*)GetImage(display, drawable, x, y, 1, 1, ~0UL, ZPixmap);
        if (image == null) return null;
        try
        {
            if (XErrorTrap.Errors != errors || image->BitsPerPixel != 32 || image->Data == IntPtr.Zero) return null;
            var value = *(uint*)image->Data;
            return (Channel(value, image->RedMask), Channel(value, image->GreenMask), Channel(value, image->BlueMask));
        }
        finally
        {
            image->DestroyImage(image);
        }
    }

    // XWindowAttributes on a 64-bit Xlib: its size (with room to spare), the root window and the map state.
    private const int WindowAttributesBytes = 256, RootAt = 32, MapStateAt = 92, IsViewable = 2;

    private static byte Channel(uint value, ulong mask) => mask == 0 ? (byte)0 : (byte)((value & mask) >> System.Numerics.BitOperations.TrailingZeroCount(mask));

    /// <summary>The start of Xlib's XImage, up to the function that frees it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XImage
    {
        public int Width, Height, XOffset, Format;
        public IntPtr Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
        public ulong RedMask, GreenMask, BlueMask;
        public IntPtr ObData;
        public IntPtr CreateImage;
        public delegate* unmanaged<XImage*, int> DestroyImage;
    }

    private const int ZPixmap = 2;

    /// <summary>Copies a rectangle of the back buffer (top-left origin) to the screen.</summary>
    public void Show(PixelRect area, int backBufferHeight)
    {
        if (area.IsEmpty) return;
        // OpenGL counts rows from the bottom of the window.
        CopySubBuffer(GetCurrentDisplay(), GetCurrentDrawable(), area.X, backBufferHeight - area.Bottom, area.Width, area.Height);
    }

    [LibraryImport(Gl, EntryPoint = "glXGetCurrentDisplay")]
    private static partial IntPtr GetCurrentDisplay();

    [LibraryImport(Gl, EntryPoint = "glXGetCurrentDrawable")]
    private static partial IntPtr GetCurrentDrawable();

    [LibraryImport(Gl, EntryPoint = "glXQueryExtensionsString")]
    private static partial IntPtr QueryExtensionsString(IntPtr display, int screen);

    [LibraryImport(Gl, EntryPoint = "glXCopySubBufferMESA")]
    private static partial void CopySubBuffer(IntPtr display, IntPtr drawable, int x, int y, int width, int height);

    [LibraryImport(Gl, EntryPoint = "glGetString")]
    private static partial IntPtr GetString(int name);

    [LibraryImport(X11, EntryPoint = "XGetImage")]
    private static partial IntPtr GetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport(X11, EntryPoint = "XGetWindowAttributes")]
    private static unsafe partial int GetWindowAttributes(IntPtr display, IntPtr window, byte* attributes);

    [LibraryImport(X11, EntryPoint = "XTranslateCoordinates")]
    private static partial int TranslateCoordinates(IntPtr display, IntPtr from, IntPtr to, int x, int y, out int toX, out int toY, out IntPtr child);

    [LibraryImport(X11, EntryPoint = "XDefaultScreen")]
    private static partial int DefaultScreen(IntPtr display);

    [LibraryImport(X11, EntryPoint = "XGetGeometry")]
    private static partial int GetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
}
