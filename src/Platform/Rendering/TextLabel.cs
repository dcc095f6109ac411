using PetalSalon.Platform.Content;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Platform.Rendering;

/// <summary>A line of text drawn centred on the object, in the game's rounded font.</summary>
public sealed class TextLabel : Component
{
    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 0.8f;

    /// <summary>Widest the line may be in world units (the ribbon it sits on); 0 for no limit.</summary>
    public float MaxWidth { get; set; }

    public Colour Colour { get; set; } = Colour.White;
    public Colour OutlineColour { get; set; } = new(0.294f, 0.18f, 0.31f, 1f);

    /// <summary>Outline thickness in world units; 0 for none.</summary>
    public float Outline { get; set; } = 0.06f;

    [Bounded(BoundedAttribute.OrderMin, BoundedAttribute.OrderMax)]
    public int SortingLayer { get; set; }
    [Bounded(BoundedAttribute.OrderMin, BoundedAttribute.OrderMax)]
    public int SortingOrder { get; set; }

    internal override void Attach() => Engine.Drawing.Add(this);
    internal override void Detach() => Engine.Drawing.Remove(this);
}
