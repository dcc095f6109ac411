using System.Numerics;
using PetalSalon.Platform.Core;

namespace PetalSalon.Platform.Rendering;

public enum DrawKind : byte { Sprite, Text }

/// <summary>One thing to draw, in world units, already in drawing order.</summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Sprite? Sprite;
    public string? Text;
    public Vector2 Position;
    public float RotationDegrees;
    /// <summary>World scale of the sprite's own size (1 draws it at its natural size).</summary>
    public Vector2 Scale;
    public bool FlipX;
    public bool FlipY;
    public Colour Colour;
    public float ClipRight;
    public float ClipTop;
    /// <summary>0 for a straight cut at <see cref="ClipTop"/>; otherwise how deep its wavy, soft edge dips, as a fraction of the height.</summary>
    public float EdgeWave;
    /// <summary>0 when still; otherwise the ripple's swing as a fraction of the width.</summary>
    public float WaveAmplitude;
    public float WavePhase;
    public float TextSize;
    /// <summary>Widest the text may be drawn, in world units; 0 for no limit. Longer text is drawn smaller.</summary>
    public float MaxWidth;
    public Colour OutlineColour;
    public float Outline;
    public int Layer;
    public int Order;
}

/// <summary>The frame's drawing, back to front. Reused from frame to frame.</summary>
public sealed class DrawList
{
    internal DrawItem[] Items = new DrawItem[256];

    public int Count { get; internal set; }

    public ref DrawItem this[int index] => ref Items[index];

    public ReadOnlySpan<DrawItem> AsSpan() => Items.AsSpan(0, Count);

    internal ref DrawItem Next()
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        return ref Items[Count++];
    }
}
