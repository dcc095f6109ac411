using System.Numerics;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Platform.Particles;

/// <summary>
/// A particle emitter simulated by the engine with its seeded random source, so bursts look
/// and count the same with or without a window. Particles live in world space.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Hard limits whatever a file or the code asks for, so no emitter can stall a frame.</summary>
    public const int MaxLive = 2_000;
    public const int MaxSpawnsPerFrame = 400;

    internal struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Rotation;
        public float Spin;
        public float Phase;
        public Colour Colour;
        public int SpriteIndex;
    }

    private Particle[] _particles = [];
    private float _emitClock;
    private float _emitDebt;
    private bool _burstDone;

    /// <summary>Pictures to draw; each particle takes one at random.</summary>
    public Sprite[] Sprites { get; set; } = [];

    [Bounded(0.01, 3600)]
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnStart { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    [Bounded(0, 10_000)]
    public float Rate { get; set; }
    /// <summary>Particles thrown at once when a cycle starts.</summary>
    [Bounded(0, MaxLive)]
    public int Burst { get; set; }
    public Vector2 Lifetime { get; set; } = new(1, 1);
    public Vector2 Speed { get; set; } = new(1, 2);
    /// <summary>Direction of travel in degrees (90 is up) and the spread around it.</summary>
    public float Angle { get; set; } = 90f;
    /// <summary>The direction turns with the object (a nozzle on a tool that tilts).</summary>
    public bool AlignWithObject { get; set; }
    public float Spread { get; set; } = 360f;
    /// <summary>Downward pull in units per second squared (negative floats up).</summary>
    public float Gravity { get; set; }
    /// <summary>Slows particles down: the fraction of speed lost per second.</summary>
    public float Drag { get; set; }
    /// <summary>Sideways sway, units per second, for bubbles.</summary>
    public float Wobble { get; set; }
    /// <summary>Turning speed around the emitter, degrees per second, for spirals.</summary>
    public float Swirl { get; set; }
    public Vector2 StartSize { get; set; } = new(0.3f, 0.3f);
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSize { get; set; } = 1f;
    public Colour StartColour { get; set; } = Colour.White;
    /// <summary>Each particle's colour lies between the two start colours.</summary>
    public Colour StartColour2 { get; set; } = Colour.White;
    /// <summary>Alpha multiplier reached at the end of life.</summary>
    public float EndAlpha { get; set; }
    public Vector2 SpinRange { get; set; }
    /// <summary>Particles start inside this box around the emitter (units).</summary>
    public Vector2 ShapeBox { get; set; }
    [Bounded(0, MaxLive)]
    public int MaxParticles { get; set; } = 200;
    [Bounded(BoundedAttribute.OrderMin, BoundedAttribute.OrderMax)]
    public int SortingLayer { get; set; }
    [Bounded(BoundedAttribute.OrderMin, BoundedAttribute.OrderMax)]
    public int SortingOrder { get; set; }

    public bool IsPlaying { get; private set; }
    public int ParticleCount { get; private set; }

    internal ReadOnlySpan<Particle> Live => _particles.AsSpan(0, ParticleCount);

    internal override void Attach() => Engine.Particles.Add(this);
    internal override void Detach() => Engine.Particles.Remove(this);

    protected override void OnCloned() => _particles = [];

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    /// <summary>Starts emitting; a system that is playing already goes on unchanged.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        _emitClock = 0;
        _emitDebt = 0;
        _burstDone = false;
    }

    /// <summary>Stops emitting; particles in the air finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => ParticleCount = 0;

    internal void Advance(float dt, SeededRandom random)
    {
        if (IsPlaying) Emit(dt, random);
        var origin = new Vector2(Transform.World.M41, Transform.World.M42);
        var swirl = Swirl * (MathF.PI / 180f) * dt;
        for (var i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i--] = _particles[--ParticleCount];
                continue;
            }
            p.Velocity.Y -= Gravity * dt;
            if (Drag > 0) p.Velocity *= MathF.Max(0, 1 - Drag * dt);
            if (swirl != 0)
            {
                var rel = p.Position - origin;
                var (s, c) = MathF.SinCos(swirl);
                p.Position = origin + new Vector2(rel.X * c - rel.Y * s, rel.X * s + rel.Y * c);
            }
            p.Position += p.Velocity * dt;
            if (Wobble != 0) p.Position.X += MathF.Sin(p.Age * 6f + p.Phase) * Wobble * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    private void Emit(float dt, SeededRandom random)
    {
        var budget = MaxSpawnsPerFrame;
        if (!_burstDone)
        {
            _burstDone = true;
            for (var i = Math.Min(Burst, budget); i > 0; i--, budget--) Spawn(random);
        }
        // Whatever cannot be thrown this frame is dropped, not owed.
        _emitDebt = Math.Min(_emitDebt + Rate * dt, budget);
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            Spawn(random);
        }
        _emitClock += dt;
        if (_emitClock < Duration) return;
        if (Looping)
        {
            _emitClock -= Duration;
            _burstDone = false;
        }
        else
        {
            IsPlaying = false;
        }
    }

    private void Spawn(SeededRandom random)
    {
        var cap = Math.Clamp(MaxParticles, 0, MaxLive);
        if (ParticleCount >= cap) return;
        if (_particles.Length < cap) Array.Resize(ref _particles, cap);
        var world = Transform.World;
        var heading = AlignWithObject ? Angle + Transform.WorldRotationZ : Angle;
        var angle = (heading + random.Range(-Spread / 2, Spread / 2)) * (MathF.PI / 180f);
        var speed = random.Range(Speed.X, Speed.Y);
        ref var p = ref _particles[ParticleCount++];
        p.Position = new Vector2(world.M41 + random.Range(-ShapeBox.X / 2, ShapeBox.X / 2),
                                 world.M42 + random.Range(-ShapeBox.Y / 2, ShapeBox.Y / 2));
        p.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
        p.Age = 0;
        p.Life = MathF.Max(0.01f, random.Range(Lifetime.X, Lifetime.Y));
        p.Size = random.Range(StartSize.X, StartSize.Y);
        p.Rotation = random.Range(0, 360);
        p.Spin = random.Range(SpinRange.X, SpinRange.Y);
        p.Phase = random.Range(0, MathF.Tau);
        p.Colour = Colour.Lerp(StartColour, StartColour2, random.Value());
        p.SpriteIndex = Sprites.Length > 1 ? random.Range(0, Sprites.Length) : 0;
    }
}
