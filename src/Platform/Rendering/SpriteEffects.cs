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

/// <summary>Ripples the object's sprite like cloth in the wind while switched on.</summary>
public sealed class WaveEffect : Component
{
    public bool On { get; set; }

    /// <summary>Sideways swing of the ripple as a fraction of the sprite's width.</summary>
    public float Amplitude { get; set; } = 0.03f;

    /// <summary>Ripples per second.</summary>
    public float Speed { get; set; } = 2.5f;
}
