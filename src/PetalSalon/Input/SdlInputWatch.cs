using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PetalSalon.Host.Input;

/// <summary>A key press as SDL reports it: the key's place on the keyboard and whether Alt was held.</summary>
public readonly record struct KeyPress(int Scancode, bool Alt);

/// <summary>
/// Reads the pointer and key presses from SDL's event stream as events arrive, so a click or a
/// key tap shorter than a frame is not missed, and notes when the screen lost part of the
/// window's picture. The watch runs on the thread that pumps events; it only queues.
/// </summary>
public sealed unsafe class SdlInputWatch : IDisposable
{
    private readonly ConcurrentQueue<RawPointer> _queue = new();
    private readonly ConcurrentQueue<KeyPress> _keys = new();
    private readonly PointerTranslator _translator = new();
    private GCHandle _self;
    private int _exposed;

    public SdlInputWatch()
    {
        _self = GCHandle.Alloc(this);
        SdlNative.AddEventWatch(&Watch, GCHandle.ToIntPtr(_self));
    }

    public bool TryTake(out RawPointer e) => _queue.TryDequeue(out e);

    public bool TryTakeKey(out KeyPress key) => _keys.TryDequeue(out key);

    /// <summary>Whether the window was uncovered or shown since the last call, so its picture must be put on screen whole.</summary>
    public bool TakeExposed() => Interlocked.Exchange(ref _exposed, 0) == 1;

    public void Dispose()
    {
        if (!_self.IsAllocated) return;
        SdlNative.DelEventWatch(&Watch, GCHandle.ToIntPtr(_self));
        _self.Free();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Watch(IntPtr userData, IntPtr sdlEvent)
    {
        try
        {
            if (GCHandle.FromIntPtr(userData).Target is SdlInputWatch watch) watch.Read(sdlEvent);
        }
        catch
        {
            // An exception must never unwind into SDL.
        }
        return 1;
    }

    private void Read(IntPtr sdlEvent)
    {
        var type = *(uint*)sdlEvent;
        if (type == SdlNative.WindowEvent)
        {
            if (((SdlNative.WindowEventData*)sdlEvent)->Event == SdlNative.WindowExposed) Interlocked.Exchange(ref _exposed, 1);
            return;
        }
        if (type == SdlNative.KeyDown)
        {
            var k = *(SdlNative.KeyboardEvent*)sdlEvent;
            if (k.Repeat == 0) _keys.Enqueue(new KeyPress(k.Scancode, (k.Modifiers & SdlNative.AltModifiers) != 0));
            return;
        }
        RawPointer e;
        var taken = type switch
        {
            SdlNative.MouseMotion => Motion(*(SdlNative.MouseMotionEvent*)sdlEvent, out e),
            SdlNative.MouseButtonDown or SdlNative.MouseButtonUp => Button(*(SdlNative.MouseButtonEvent*)sdlEvent, out e),
            SdlNative.FingerDown or SdlNative.FingerUp or SdlNative.FingerMotion => Finger(*(SdlNative.TouchFingerEvent*)sdlEvent, out e),
            _ => Nothing(out e),
        };
        if (taken) _queue.Enqueue(e);
    }

    private bool Motion(in SdlNative.MouseMotionEvent m, out RawPointer e) => _translator.TryMouseMotion(m.Which, m.X, m.Y, out e);

    private bool Button(in SdlNative.MouseButtonEvent b, out RawPointer e) =>
        _translator.TryMouseButton(b.Which, b.Button, b.Type == SdlNative.MouseButtonDown, b.X, b.Y, out e);

    private bool Finger(in SdlNative.TouchFingerEvent f, out RawPointer e) => _translator.TryFinger(f.Type, f.FingerId, f.X, f.Y, out e);

    private static bool Nothing(out RawPointer e)
    {
        e = default;
        return false;
    }
}
