using PetalSalon.Host.Drawing;
using PetalSalon.Host.Hosting;
using PetalSalon.Host.Input;

namespace PetalSalon.Host.Window;

/// <summary>How the desktop knows the game's window: by the app id, and by the game's own icon.</summary>
public static class DesktopIdentity
{
    public const string IconFile = "icon/" + AppIdentity.Id + ".svg";
    public const int IconPixels = 128;

    /// <summary>
    /// The window class (X11) and app id (Wayland) the desktop entry names. SDL reads them when its
    /// video starts, so this comes before the window is made, and before other threads start
    /// (the C library's environment is not safe to change while another thread reads it).
    /// </summary>
    public static void BeforeWindow()
    {
        if (OperatingSystem.IsWindows()) return;
        SdlNative.SetProcessEnvironment("SDL_VIDEO_X11_WMCLASS", AppIdentity.Id, 1);
        SdlNative.SetProcessEnvironment("SDL_VIDEO_WAYLAND_WMCLASS", AppIdentity.Id, 1);
    }

    /// <summary>The icon's straight pixels, drawn from the desktop entry's picture; null when the picture is missing.</summary>
    public static byte[]? Draw(string path) =>
        File.Exists(path) ? Straight(SvgRasterizer.Rasterise(path, IconPixels, IconPixels).Pixels) : null;

    /// <summary>Gives the window the icon <see cref="Draw"/> made. A missing picture leaves the desktop's own.</summary>
    public static unsafe void WearIcon(IntPtr window, byte[]? pixels, string path, Action<string> log)
    {
        if (window == IntPtr.Zero || pixels is null)
        {
            log($"window icon not set: no {path}");
            return;
        }
        fixed (byte* p = pixels)
        {
            var surface = SdlNative.CreateSurfaceFrom(p, IconPixels, IconPixels, 32, IconPixels * 4, SdlNative.PixelFormatRgba32);
            if (surface == IntPtr.Zero)
            {
                log($"window icon not set: {SdlNative.Error()}");
                return;
            }
            SdlNative.SetWindowIcon(window, surface);
            SdlNative.FreeSurface(surface);
        }
    }

    /// <summary>Skia draws premultiplied colour; window icons take it straight.</summary>
    public static byte[] Straight(byte[] premultiplied)
    {
        var pixels = (byte[])premultiplied.Clone();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var a = pixels[i + 3];
            if (a is 0 or 255) continue;
            for (var c = 0; c < 3; c++) pixels[i + c] = (byte)Math.Min(255, (pixels[i + c] * 255 + a / 2) / a);
        }
        return pixels;
    }
}
