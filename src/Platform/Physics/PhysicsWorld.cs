using System.Numerics;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Platform.Physics;

/// <summary>
/// One physics step per frame: bodies fall until they rest on a floor (a body in the hand does
/// not fall), then overlapping colliders report contacts.
/// Triggers get begin, stay (every step) and end; solid pairs get collision begin.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;
    private readonly List<Collider2D> _colliders = new();
    private readonly List<PhysicsBody2D> _bodies = new();
    private readonly List<Floor2D> _floors = new();
    private Dictionary<long, (Collider2D A, Collider2D B)> _touching = new();
    private Dictionary<long, (Collider2D A, Collider2D B)> _touchingNext = new();
    private (Bounds2D Box, bool Live)[] _boxes = new (Bounds2D, bool)[32];

    internal PhysicsWorld(Engine engine) => _engine = engine;

    public IReadOnlyList<Collider2D> Colliders => _colliders;

    internal void Add(Collider2D c) => _colliders.Add(c);
    internal void Remove(Collider2D c) => _colliders.Remove(c);
    internal void Add(PhysicsBody2D b) => _bodies.Add(b);
    internal void Remove(PhysicsBody2D b) => _bodies.Remove(b);
    internal void Add(Floor2D f) => _floors.Add(f);
    internal void Remove(Floor2D f) => _floors.Remove(f);

    internal void Step(float dt)
    {
        foreach (var body in _bodies)
        {
            if (!body.IsActiveAndEnabled) continue;
            if (_engine.Pointer.Held == body.Object) { body.Velocity = Vector2.Zero; continue; }
            var bottom = Bottom(body.Object);
            body.Velocity += new Vector2(0, -PhysicsBody2D.Gravity * body.GravityScale * dt);
            body.Transform.Position += new Vector3(body.Velocity * dt, 0);
            Land(body, bottom);
        }
        FindContacts();
    }

    /// <summary>Puts a body that went through the highest floor below where it was back on top of it.</summary>
    private void Land(PhysicsBody2D body, float bottomBefore)
    {
        var x = body.Transform.Position.X;
        Floor2D? ground = null;
        foreach (var floor in _floors)
        {
            if (!floor.IsActiveAndEnabled || !floor.Spans(x)) continue;
            var y = floor.Transform.Position.Y;
            if (y <= bottomBefore + Resting && (ground is null || y > ground.Transform.Position.Y)) ground = floor;
        }
        if (ground is null) return;
        var sink = ground.Transform.Position.Y - Bottom(body.Object);
        if (sink <= 0) return;
        body.Transform.Position += new Vector3(0, sink, 0);
        body.Velocity = Vector2.Zero;
    }

    // A body resting on a floor may sit a rounding error below it.
    private const float Resting = 1e-4f;

    /// <summary>The lowest point of the object's picture, else of its collider, else its pivot.</summary>
    private static float Bottom(SceneObject o)
    {
        if (o.Get<SpriteDrawer>() is { Sprite: not null } drawer) return drawer.Bounds.Min.Y;
        if (o.Get<Collider2D>() is { } collider) return collider.Bounds.Min.Y;
        return o.Transform.Position.Y;
    }

    private void FindContacts()
    {
        _touchingNext.Clear();
        // Each box once per step, not once per pair: nothing moves while overlaps are found.
        var count = _colliders.Count;
        if (_boxes.Length < count) Array.Resize(ref _boxes, Math.Max(count, _boxes.Length * 2));
        for (var i = 0; i < count; i++)
        {
            var c = _colliders[i];
            // Not before its start: the object's components must be able to hear the begin. A
            // collider scaled to nothing (a hidden object) touches nothing.
            var box = c.IsLive && c.HasStarted ? c.Bounds : default;
            _boxes[i] = (box, box.Size.X > 0 && box.Size.Y > 0);
        }
        for (var i = 0; i < count; i++)
        {
            var (boxA, liveA) = _boxes[i];
            if (!liveA) continue;
            var a = _colliders[i];
            for (var j = i + 1; j < count; j++)
            {
                var (boxB, liveB) = _boxes[j];
                var b = _colliders[j];
                if (!liveB || b.Object == a.Object || !boxA.Overlaps(boxB)) continue;
                _touchingNext[Key(a, b)] = (a, b);
            }
        }
        var lifecycle = _engine.Lifecycle;
        foreach (var (key, pair) in _touchingNext)
        {
            var trigger = pair.A.IsTrigger || pair.B.IsTrigger;
            var kind = _touching.ContainsKey(key) ? Contact.TriggerStay : trigger ? Contact.TriggerBegin : Contact.CollisionBegin;
            if (kind == Contact.TriggerStay && !trigger) continue;
            Tell(pair.A, pair.B, kind);
        }
        foreach (var (key, pair) in _touching)
        {
            if (_touchingNext.ContainsKey(key) || !(pair.A.IsTrigger || pair.B.IsTrigger)) continue;
            if (pair.A.IsRemoved || pair.B.IsRemoved) continue;
            Tell(pair.A, pair.B, Contact.TriggerEnd);
        }
        (_touching, _touchingNext) = (_touchingNext, _touching);

        void Tell(Collider2D a, Collider2D b, Contact kind)
        {
            lifecycle.DeliverToObject(a.Object, kind, b);
            lifecycle.DeliverToObject(b.Object, kind, a);
        }
    }

    private static long Key(Collider2D a, Collider2D b) =>
        ((long)Math.Min(a.Sequence, b.Sequence) << 32) | (uint)Math.Max(a.Sequence, b.Sequence);
}
