using System.Numerics;

namespace PetalSalon.Host.Window;

/// <summary>
/// Where the 16:9 game screen sits inside the window: scaled to fit, centred, with bars on the
/// long sides. Drawing and pointer mapping both go through it.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const int GameWidth = 1280;
    public const int GameHeight = 720;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var scale = Math.Min(windowWidth / (double)GameWidth, windowHeight / (double)GameHeight);
        var w = Math.Max(1, (int)Math.Round(GameWidth * scale));
        var h = Math.Max(1, (int)Math.Round(GameHeight * scale));
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Whether the game screen leaves bars in a window of this size.</summary>
    public bool HasBars(int windowWidth, int windowHeight) => X > 0 || Y > 0 || Width < windowWidth || Height < windowHeight;

    /// <summary>Window pixels per game-screen pixel.</summary>
    public float Scale => Height / (float)GameHeight;

    /// <summary>Window pixels per world unit (the camera shows 10 units of height).</summary>
    public float PixelsPerUnit => Height / 10f;

    public Vector2 ToGame(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);

    public Vector2 ToWindow(Vector2 game) => new(X + game.X * Scale, Y + game.Y * Scale);
}
