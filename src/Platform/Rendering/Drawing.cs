using System.Numerics;
using PetalSalon.Platform.Particles;

namespace PetalSalon.Platform.Rendering;

/// <summary>
/// Collects everything drawable into the frame's draw list, sorted by layer, then order, then
/// the order things were added, so equal orders never swap places between frames.
/// </summary>
public sealed class Drawing
{
    private readonly Engine _engine;
    private readonly List<SpriteDrawer> _sprites = new();
    private readonly List<TextLabel> _labels = new();
    private readonly DrawList _unsorted = new();
    private SortEntry[] _sort = new SortEntry[256];

    private struct SortEntry : IComparable<SortEntry>
    {
        public long Key;
        public int Index;
        public readonly int CompareTo(SortEntry other) => Key != other.Key ? Key.CompareTo(other.Key) : Index.CompareTo(other.Index);
    }

    internal Drawing(Engine engine) => _engine = engine;

    internal void Add(SpriteDrawer s) => _sprites.Add(s);
    internal void Remove(SpriteDrawer s) => _sprites.Remove(s);
    internal void Add(TextLabel t) => _labels.Add(t);
    internal void Remove(TextLabel t) => _labels.Remove(t);

    /// <summary>Extra items drawn above the scene (an advert, the gate): each layer added with += draws over the ones before.</summary>
    public Action<DrawList>? Overlay { get; set; }

    // The layer keeps its sign in the top bits, so negative layers sort behind layer 0. Orders set
    // at run time beyond 16 bits stay at the edge instead of wrapping round behind everything.
    internal static long SortKey(int layer, int order, int sequence) =>
        ((long)layer << 48) | ((long)(Math.Clamp(order, short.MinValue, short.MaxValue) + 32768) << 32) | (uint)sequence;

    public void Build(DrawList into, bool overlays = true)
    {
        _unsorted.Count = 0;
        var keys = 0;
        foreach (var s in _sprites)
        {
            if (s.Sprite is null || !s.IsActiveAndEnabled || s.Colour.A <= 0 || IsFlat(s.Transform)) continue;
            AddSprite(s);
            Key(s.SortingLayer, s.SortingOrder, s.Sequence);
        }
        foreach (var t in _labels)
        {
            if (t.Text.Length == 0 || !t.IsActiveAndEnabled || t.Colour.A <= 0 || IsFlat(t.Transform)) continue;
            AddLabel(t);
            Key(t.SortingLayer, t.SortingOrder, t.Sequence);
        }
        var systems = _engine.Particles.Systems;
        for (var i = 0; i < systems.Count; i++) // by index: foreach over the interface boxes its enumerator
        {
            var p = systems[i];
            if (p.ParticleCount == 0 || p.Sprites.Length == 0 || !p.Object.ActiveInHierarchy || p.IsDestroyed) continue;
            foreach (ref readonly var particle in p.Live)
            {
                AddParticle(p, particle);
                Key(p.SortingLayer, p.SortingOrder, p.Sequence);
            }
        }
        Array.Sort(_sort, 0, keys);
        into.Count = 0;
        for (var i = 0; i < keys; i++) into.Next() = _unsorted.Items[_sort[i].Index];
        if (overlays) Overlay?.Invoke(into);

        void Key(int layer, int order, int sequence)
        {
            if (keys == _sort.Length) Array.Resize(ref _sort, keys * 2);
            _sort[keys] = new SortEntry { Key = SortKey(layer, order, sequence), Index = keys };
            keys++;
        }
    }

    /// <summary>Adds every picture a live renderer or particle system holds, shown or not (kept objects included).</summary>
    public void CollectSprites(ISet<Sprite> into)
    {
        foreach (var s in _sprites)
            if (s.Sprite is not null) into.Add(s.Sprite);
        var systems = _engine.Particles.Systems;
        for (var i = 0; i < systems.Count; i++)
            foreach (var sprite in systems[i].Sprites) into.Add(sprite);
    }

    private readonly Dictionary<Scenes.Component, Sprite[]> _next = new();

    /// <summary>
    /// Pictures a component may show on its next press (the item a button cycles to next), so a host
    /// can have them ready before it; each call replaces the component's last, and they go with the component.
    /// </summary>
    public void ShowsNext(Scenes.Component owner, IEnumerable<Sprite?> sprites)
    {
        _next[owner] = sprites.OfType<Sprite>().ToArray();
        NextChanges++;
    }

    /// <summary>Counts the changes to what <see cref="CollectNext"/> gives, so a host can tell cheaply when to look again.</summary>
    public int NextChanges { get; private set; }

    /// <summary>Adds the pictures live components may show next (<see cref="ShowsNext"/>).</summary>
    public void CollectNext(ISet<Sprite> into)
    {
        foreach (var sprites in _next.Values) into.UnionWith(sprites);
    }

    internal void ForgetNext(Scenes.Component gone)
    {
        if (_next.Remove(gone)) NextChanges++;
    }

    // Hidden indicators sit at scale 0: nothing to draw.
    private static bool IsFlat(Scenes.Transform t)
    {
        var w = t.World;
        return w.M11 * w.M22 - w.M12 * w.M21 == 0;
    }

    private void AddSprite(SpriteDrawer s)
    {
        ref var item = ref _unsorted.Next();
        var t = s.Transform;
        var world = t.World;
        var clip = s.Object.Get<ClipEffect>();
        var wave = s.Object.Get<WaveEffect>();
        var coverage = s.Object.Get<CoverageEffect>() is { Enabled: true } c ? c : null;
        item = new DrawItem
        {
            Kind = DrawKind.Sprite,
            Sprite = s.Sprite,
            Position = new Vector2(world.M41, world.M42),
            RotationDegrees = t.WorldRotationZ,
            Scale = t.WorldScale2D * s.VisualScale,
            FlipX = s.FlipX,
            FlipY = s.FlipY,
            Colour = coverage is null ? s.Colour : s.Colour.WithAlpha(1),
            ClipRight = clip is { Enabled: true } ? Math.Clamp(clip.ClipRight, 0, 1) : 0,
            ClipTop = Math.Max(clip is { Enabled: true } ? Math.Clamp(clip.ClipTop, 0, 1) : 0, coverage?.ClipFor(s.Colour.A) ?? 0),
            EdgeWave = coverage?.WaveFor(s.Colour.A) ?? 0,
            WaveAmplitude = wave is { Enabled: true, On: true } ? wave.Amplitude : 0,
            WavePhase = wave is null ? 0 : (float)(_engine.Clock.Now * wave.Speed * MathF.Tau),
            Layer = s.SortingLayer,
            Order = s.SortingOrder,
        };
    }

    private void AddLabel(TextLabel t)
    {
        ref var item = ref _unsorted.Next();
        var world = t.Transform.World;
        item = new DrawItem
        {
            Kind = DrawKind.Text,
            Text = t.Text,
            Position = new Vector2(world.M41, world.M42),
            RotationDegrees = t.Transform.WorldRotationZ,
            Scale = t.Transform.WorldScale2D,
            Colour = t.Colour,
            TextSize = t.Size,
            MaxWidth = t.MaxWidth,
            OutlineColour = t.OutlineColour,
            Outline = t.Outline,
            Layer = t.SortingLayer,
            Order = t.SortingOrder,
        };
    }

    private void AddParticle(ParticleSystem p, in ParticleSystem.Particle particle)
    {
        ref var item = ref _unsorted.Next();
        var sprite = p.Sprites[particle.SpriteIndex];
        var life = particle.Age / particle.Life;
        var size = particle.Size * (1 + (p.EndSize - 1) * life);
        var alpha = particle.Colour.A * (1 + (p.EndAlpha - 1) * life * life);
        item = new DrawItem
        {
            Kind = DrawKind.Sprite,
            Sprite = sprite,
            Position = particle.Position,
            RotationDegrees = particle.Rotation,
            Scale = new Vector2(size / MathF.Max(sprite.Height, 1e-4f)),
            Colour = particle.Colour.WithAlpha(alpha),
            Layer = p.SortingLayer,
            Order = p.SortingOrder,
        };
    }
}
