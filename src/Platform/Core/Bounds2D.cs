using System.Numerics;

namespace PetalSalon.Platform.Core;

/// <summary>An axis-aligned box in world units.</summary>
public readonly record struct Bounds2D(Vector2 Center, Vector2 Size)
{
    public Vector2 Min => Center - Size / 2;
    public Vector2 Max => Center + Size / 2;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    public bool Overlaps(Bounds2D other) =>
        Min.X < other.Max.X && Max.X > other.Min.X && Min.Y < other.Max.Y && Max.Y > other.Min.Y;

    /// <summary>The box around a local rectangle (half sizes, offset) carried through a world matrix.</summary>
    public static Bounds2D Enclosing(Matrix4x4 world, float halfWidth, float halfHeight, Vector2 offset)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var local = new Vector3(offset.X + (i % 2 == 0 ? -halfWidth : halfWidth), offset.Y + (i < 2 ? -halfHeight : halfHeight), 0);
            var p = Vector3.Transform(local, world);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return new Bounds2D((min + max) / 2, max - min);
    }
}
