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
public sealed partial class SubBufferCopy
{
    private const string Gl = "libGL.so.1";
    private const string X11 = "libX11.so.6";
    private const int GlRenderer = 0x1F01;

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast"];

    private SubBufferCopy() { }

    /// <summary>The copier when the current OpenGL context can copy parts of its back buffer and draws in software; otherwise null.</summary>
    public static SubBufferCopy? TryOpen(string? videoDriver)
    {
        if (videoDriver != "x11" || !OperatingSystem.IsLinux()) return null;
        try
        {
            var display = GetCurrentDisplay();
            if (display == IntPtr.Zero) return null;
            var renderer = Marshal.PtrToStringUTF8(GetString(GlRenderer)) ?? "";
            var extensions = Marshal.PtrToStringUTF8(QueryExtensionsString(display, DefaultScreen(display))) ?? "";
            var software = SoftwareRenderers.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));
            return software && extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer") ? new SubBufferCopy() : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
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

    /// <summary>The colour the screen shows at a point of the window, as the server has it; null when it cannot be read.</summary>
    public unsafe (byte R, byte G, byte B)? ScreenPixel(int x, int y)
    {
        var display = GetCurrentDisplay();
        var drawable = GetCurrentDrawable();
        if (display == IntPtr.Zero || drawable == IntPtr.Zero) return null;
        var image = (XImage*)GetImage(display, drawable, x, y, 1, 1, ~0UL, ZPixmap);
        if (image == null) return null;
        try
        {
            if (image->BitsPerPixel != 32 || image->Data == IntPtr.Zero) return null;
            var value = *(uint*)image->Data;
            return (Channel(value, image->RedMask), Channel(value, image->GreenMask), Channel(value, image->BlueMask));
        }
        finally
        {
            image->DestroyImage(image);
        }
    }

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

    [LibraryImport(X11, EntryPoint = "XDefaultScreen")]
    private static partial int DefaultScreen(IntPtr display);

    [LibraryImport(X11, EntryPoint = "XGetGeometry")]
    private static partial int GetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
}
