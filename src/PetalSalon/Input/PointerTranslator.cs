using PetalSalon.Platform.Input;

namespace PetalSalon.Host.Input;

/// <summary>A pointer event as the window saw it: window pixels, or for a finger a fraction of the window.</summary>
public readonly record struct RawPointer(PointerEventKind Kind, float X, float Y, bool Normalised);

/// <summary>
/// Merges the mouse and the first finger into one pointer. Mouse events that SDL makes up from a
/// touch are dropped (the finger events already carry it), and a second finger is ignored.
/// </summary>
public sealed class PointerTranslator
{
    private long? _finger;

    public bool TryMouseMotion(uint which, int x, int y, out RawPointer e) =>
        Mouse(which, PointerEventKind.Move, x, y, out e);

    public bool TryMouseButton(uint which, byte button, bool down, int x, int y, out RawPointer e)
    {
        e = default;
        return button == SdlNative.ButtonLeft && Mouse(which, down ? PointerEventKind.Down : PointerEventKind.Up, x, y, out e);
    }

    public bool TryFinger(uint type, long fingerId, float x, float y, out RawPointer e)
    {
        e = default;
        switch (type)
        {
            case SdlNative.FingerDown when _finger is null:
                _finger = fingerId;
                e = new RawPointer(PointerEventKind.Down, x, y, true);
                return true;
            case SdlNative.FingerMotion when _finger == fingerId:
                e = new RawPointer(PointerEventKind.Move, x, y, true);
                return true;
            case SdlNative.FingerUp when _finger == fingerId:
                _finger = null;
                e = new RawPointer(PointerEventKind.Up, x, y, true);
                return true;
            default:
                return false;
        }
    }

    private static bool Mouse(uint which, PointerEventKind kind, int x, int y, out RawPointer e)
    {
        e = new RawPointer(kind, x, y, false);
        return which != SdlNative.TouchMouseId;
    }
}
