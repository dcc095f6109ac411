namespace PetalSalon.Platform.Rendering;

/// <summary>An image by asset name with its size in world units; the pivot is its centre.</summary>
public sealed class Sprite(string name, float width, float height)
{
    public string Name { get; } = name;
    public float Width { get; } = width;
    public float Height { get; } = height;

    public override string ToString() => Name;
}
