using System.Numerics;

namespace PetalSalon.Platform.Rendering;

/// <summary>
/// The orthographic main camera: half-height 5 units on a 16:9 screen. Screen points are in
/// pixels of the game's screen, origin at the top left, y growing downwards.
/// </summary>
public sealed class Camera
{
    public const float HalfHeight = 5f;
    public const float Aspect = 16f / 9f;
    public static readonly float HalfWidth = HalfHeight * Aspect;

    public Vector3 Position { get; set; } = new(0, 0, -10);

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    public float PixelsPerUnit => ScreenHeight / (2 * HalfHeight);

    /// <summary>The world point under a screen point; z is the camera's depth plus <paramref name="screen"/>.Z.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var ppu = PixelsPerUnit;
        var x = Position.X + (screen.X - ScreenWidth / 2f) / ppu;
        var y = Position.Y - (screen.Y - ScreenHeight / 2f) / ppu;
        return new Vector3(x, y, Position.Z + screen.Z);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var ppu = PixelsPerUnit;
        return new Vector2(ScreenWidth / 2f + (world.X - Position.X) * ppu, ScreenHeight / 2f - (world.Y - Position.Y) * ppu);
    }
}
