using PetalSalon.Platform.Scenes;

namespace PetalSalon.Platform.Rendering;

/// <summary>Hides a fraction of the object's sprite from the right edge or from the top edge.</summary>
public sealed class ClipEffect : Component
{
    private float _right;
    private float _top;

    /// <summary>Fraction hidden from the right, 0 (none) to 1 (all).</summary>
    public float ClipRight { get => _right; set => _right = value; }

    /// <summary>Fraction hidden from the top, 0 (none) to 1 (all).</summary>
    public float ClipTop { get => _top; set => _top = value; }
}

/// <summary>
/// Draws the sprite's alpha as how much of it is laid on instead of how see-through it is: the
/// picture stays solid and shows from the bottom up to a line that rises with the alpha. A
/// half-painted face mask then reads as half a mask, not as a muddy film over the whole face.
/// </summary>
public sealed class CoverageEffect : Component
{
    /// <summary>Where the picture's drawn part starts, as a fraction of the sprite's height from the top.</summary>
    public float Top { get; set; }

    /// <summary>Where the drawn part ends, as a fraction from the top.</summary>
    public float Bottom { get; set; } = 1f;

    /// <summary>How deep the soft, wavy edge dips below the line, as a fraction of the height, halfway laid on.</summary>
    public float Wave { get; set; } = 0.07f;

    /// <summary>The fraction hidden from the top at a given alpha.</summary>
    public float ClipFor(float alpha) => Top + (Bottom - Top) * (1 - Math.Clamp(alpha, 0, 1));

    /// <summary>The edge's dip at a given alpha: none when nothing or all is laid on, so the ends look as the alpha says.</summary>
    public float WaveFor(float alpha) => Wave * MathF.Sin(MathF.PI * Math.Clamp(alpha, 0, 1));
}

/// <summary>Ripples the object's sprite like cloth in the wind while switched on.</summary>
public sealed class WaveEffect : Component
{
    public bool On { get; set; }

    /// <summary>Sideways swing of the ripple as a fraction of the sprite's width.</summary>
    public float Amplitude { get; set; } = 0.03f;

    /// <summary>Ripples per second.</summary>
    public float Speed { get; set; } = 2.5f;
}
