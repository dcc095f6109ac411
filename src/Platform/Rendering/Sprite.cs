namespace PetalSalon.Platform.Rendering;

/// <summary>An image by asset name with its size in world units; the pivot is its centre.</summary>
public sealed class Sprite(string name, float width, float height, bool isRuntime = false)
{
    public string Name { get; } = name;

    /// <summary>A picture the game makes while it runs (a photo): there is no file to draw it from.</summary>
    public bool IsRuntime { get; } = isRuntime;
    public float Width { get; } = width;
    public float Height { get; } = height;

    public override string ToString() => Name;
}
