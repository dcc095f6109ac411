using System.Numerics;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Platform.Input;

public enum PointerEventKind : byte { Down, Move, Up }

/// <summary>A pointer event in game-screen pixels (origin top left).</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, float X, float Y);

/// <summary>Something drawn over the game (an advert) that may take pointer events before the scene sees them.</summary>
public interface IPointerOverlay
{
    /// <summary>Handles the event and returns true when it was the overlay's to take.</summary>
    bool Take(PointerEvent e, Vector2 world);
}

/// <summary>
/// The one pointer (mouse or first finger). Events are queued by the host or a play script and
/// handed out in order at the start of the frame, so a press and release inside one frame both count.
/// Only the game's picture is input: a press outside it (in a window's letterbox bars, or off the
/// screen) is dropped, and a drag that leaves it is held at its edge, so nothing parked out of
/// view can be pressed.
/// </summary>
public sealed class PointerInput
{
    private readonly Engine _engine;
    private readonly Queue<PointerEvent> _queue = new();
    private SceneObject? _held;

    internal PointerInput(Engine engine) => _engine = engine;

    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }
    public SceneObject? Held => _held;

    /// <summary>Off once a drag tool has started: only one pointer is followed.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Whether the system pointer should be shown.</summary>
    public bool CursorVisible { get; set; } = true;

    public IPointerOverlay? Overlay { get; set; }

    /// <summary>Every event as it is handed out, before anything judges it; a recorder listens here.</summary>
    public event Action<PointerEvent>? Dispatching;

    /// <summary>Every press since the start, the ones overlays took too: how long a child has been idle.</summary>
    public int Presses { get; private set; }

    public void Enqueue(PointerEvent e) => _queue.Enqueue(e);

    public void Enqueue(PointerEventKind kind, Vector2 screen) => _queue.Enqueue(new PointerEvent(kind, screen.X, screen.Y));

    internal void Dispatch()
    {
        var lifecycle = _engine.Lifecycle;
        var pressedOrReleased = false;
        while (_queue.TryDequeue(out var raw))
        {
            Dispatching?.Invoke(raw);
            if (!InPicture(raw, out var e)) continue;
            Position = new Vector2(e.X, e.Y);
            var world = _engine.Camera.ScreenToWorld(new Vector3(Position, 0));
            if (e.Kind == PointerEventKind.Down && !IsDown) Presses++;
            if (_held is null && Overlay is { } overlay && overlay.Take(e, new Vector2(world.X, world.Y)))
            {
                if (e.Kind != PointerEventKind.Move) IsDown = e.Kind == PointerEventKind.Down;
                continue;
            }
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    if (IsDown) break; // a second finger while one is held
                    IsDown = true;
                    pressedOrReleased = true;
                    _held = Pick(new Vector2(world.X, world.Y));
                    if (_held is not null) lifecycle.DeliverToObject(_held, Callback.Press);
                    break;
                case PointerEventKind.Up:
                    if (!IsDown) break;
                    IsDown = false;
                    pressedOrReleased = true;
                    var held = _held;
                    _held = null;
                    if (held is not null && !held.IsDestroyed) lifecycle.DeliverToObject(held, Callback.Release);
                    break;
            }
        }
        if (!pressedOrReleased && IsDown && _held is { IsDestroyed: false } dragged)
            lifecycle.DeliverToObject(dragged, Callback.Drag);
    }

    /// <summary>A press must land on the picture; other events are held to its edges.</summary>
    private bool InPicture(PointerEvent e, out PointerEvent held)
    {
        var camera = _engine.Camera;
        var inside = e.X >= 0 && e.Y >= 0 && e.X <= camera.ScreenWidth && e.Y <= camera.ScreenHeight;
        held = e with
        {
            X = float.IsNaN(e.X) ? 0 : Math.Clamp(e.X, 0, camera.ScreenWidth),
            Y = float.IsNaN(e.Y) ? 0 : Math.Clamp(e.Y, 0, camera.ScreenHeight),
        };
        return inside || e.Kind != PointerEventKind.Down;
    }

    /// <summary>The object with a live collider under the point that is drawn on top.</summary>
    public SceneObject? Pick(Vector2 world)
    {
        SceneObject? best = null;
        long bestKey = long.MinValue;
        var colliders = _engine.Physics.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsLive || !c.Bounds.Contains(world)) continue;
            var key = DrawKey(c);
            if (best is null || key > bestKey) { best = c.Object; bestKey = key; }
        }
        return best;
    }

    private static long DrawKey(Collider2D c)
    {
        var drawer = c.Object.Get<SpriteDrawer>();
        return drawer is null
            ? long.MinValue + c.Sequence
            : Drawing.SortKey(drawer.SortingLayer, drawer.SortingOrder, drawer.Sequence);
    }
}
