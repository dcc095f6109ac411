namespace PetalSalon.Host.Drawing;

/// <summary>
/// What share of the window's pixels per unit a picture is rasterised at: the largest scale it is
/// drawn at, with a margin so a small pop (a pressed button's bounce, a hint's pulse) stays crisp,
/// rounded up to sixteenths so nearby scales share one raster, and never more than the window's own.
/// </summary>
public static class DrawnDensity
{
    public const float Margin = 1.15f;

    private const float Step = 16;

    public static float Share(float drawnScale) =>
        drawnScale > 0 && float.IsFinite(drawnScale) ? Math.Min(1f, MathF.Ceiling(drawnScale * Margin * Step - 1e-3f) / Step) : 1f;

    /// <summary>The share once the picture is seen drawn at <paramref name="drawnScale"/>: it only ever grows, so a tween that pops it up keeps it sharp.</summary>
    public static float Grown(float share, float drawnScale) => drawnScale > 0 ? Math.Max(share, Share(drawnScale)) : share;

    /// <summary>How large a sprite is drawn, by its larger side, from a draw item's world scale.</summary>
    public static float ScaleOf(System.Numerics.Vector2 scale) => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));

    /// <summary>The share for a picture a scene draws at the scales given; one it does not list is made at the window's density.</summary>
    public static float Share(IReadOnlyDictionary<string, float> scales, string name) =>
        scales.TryGetValue(name, out var scale) ? Share(scale) : 1f;
}
