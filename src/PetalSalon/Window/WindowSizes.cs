namespace PetalSalon.Host.Window;

/// <summary>How large the window may be on a display, and how large it first opens.</summary>
public static class WindowSizes
{
    /// <summary>The smallest window: buttons stay large enough for a small finger.</summary>
    public const int MinWidth = 480, MinHeight = 270;

    /// <summary>The share of the display a first window takes, each way at most.</summary>
    public const double FirstShare = 0.8;

    /// <summary>The largest 16:9 window within <see cref="FirstShare"/> of the display, never under the smallest.</summary>
    public static (int Width, int Height) First(int displayWidth, int displayHeight)
    {
        var scale = Math.Min(displayWidth * FirstShare / Letterbox.GameWidth, displayHeight * FirstShare / Letterbox.GameHeight);
        var height = Math.Max(MinHeight, (int)(Letterbox.GameHeight * scale));
        return (Math.Max(MinWidth, height * 16 / 9), height);
    }

    /// <summary>The size asked for, kept within the display (and above the smallest window); null when it already fits.</summary>
    public static (int Width, int Height)? Clamp(int width, int height, int displayWidth, int displayHeight)
    {
        var fitted = (Math.Clamp(width, MinWidth, Math.Max(MinWidth, displayWidth)), Math.Clamp(height, MinHeight, Math.Max(MinHeight, displayHeight)));
        return fitted == (width, height) ? null : fitted;
    }
}
