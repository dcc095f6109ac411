using System.Numerics;
using System.Runtime.CompilerServices;
using PetalSalon.Platform;
using PetalSalon.Platform.Ads;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Rendering;

namespace PetalSalon.Game.Shell;

/// <summary>Something that may show a filling ring: a held button, or the hand showing how to hold one.</summary>
public interface IHoldRingSource
{
    /// <summary>The ring to draw now, or null.</summary>
    (Vector2 Centre, float Radius, float Filled)? Ring { get; }
}

/// <summary>
/// The ring that fills around something pressed and held: beads light one after another, clockwise
/// from the top, so a grown-up sees how long is left and a child sees that holding does something.
/// Scene rings are drawn over the scene and under adverts.
/// </summary>
public sealed class HoldRing
{
    public const string Bead = "ui/ring_bead";
    private const int Beads = 20;
    private static readonly Colour Lit = new(1f, 0.48f, 0.67f, 1f);
    private static readonly Colour Unlit = new(1f, 1f, 1f, 0.55f);
    private static readonly ConditionalWeakTable<Engine, HoldRing> PerEngine = new();

    private readonly Engine _engine;
    private readonly List<IHoldRingSource> _sources = new();

    private HoldRing(Engine engine)
    {
        _engine = engine;
        engine.Drawing.Overlay += DrawAll;
    }

    public static HoldRing Of(Engine engine) => PerEngine.GetValue(engine, static e => new HoldRing(e));

    public void Add(IHoldRingSource source) => _sources.Add(source);

    public void Remove(IHoldRingSource source) => _sources.Remove(source);

    private void DrawAll(DrawList list)
    {
        foreach (var source in _sources)
            if (source.Ring is { } ring) Draw(list, _engine.Sprites, ring.Centre, ring.Radius, ring.Filled, AdvertSdk.OverlayLayer - 1);
    }

    /// <summary>Draws the ring <paramref name="filled"/> of the way round (0 to 1).</summary>
    public static void Draw(DrawList list, SpriteLibrary sprites, Vector2 centre, float radius, float filled, int layer)
    {
        if (!sprites.TryGet(Bead, out var bead)) return;
        var lit = (int)MathF.Ceiling(Math.Clamp(filled, 0, 1) * Beads);
        for (var i = 0; i < Beads; i++)
        {
            var angle = MathF.PI / 2 - i * MathF.Tau / Beads;
            var at = centre + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            OverlayItems.Sprite(list, bead, at, radius * (i < lit ? 0.26f : 0.18f), layer, i < lit ? Lit : Unlit);
        }
    }
}
