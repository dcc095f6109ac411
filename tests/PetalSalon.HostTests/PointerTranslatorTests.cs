using PetalSalon.Host.Input;
using PetalSalon.Platform.Input;

namespace PetalSalon.HostTests;

public class PointerTranslatorTests
{
    private const uint Mouse = 0;

    [Fact]
    public void The_left_mouse_button_and_motion_make_the_pointer()
    {
        var t = new PointerTranslator();
        Assert.True(t.TryMouseButton(Mouse, SdlNative.ButtonLeft, true, 10, 20, out var down));
        Assert.True(t.TryMouseMotion(Mouse, 15, 25, out var move));
        Assert.True(t.TryMouseButton(Mouse, SdlNative.ButtonLeft, false, 15, 25, out var up));
        Assert.Equal([new RawPointer(PointerEventKind.Down, 10, 20, false), new RawPointer(PointerEventKind.Move, 15, 25, false),
            new RawPointer(PointerEventKind.Up, 15, 25, false)], [down, move, up]);
        Assert.False(t.TryMouseButton(Mouse, 3, true, 0, 0, out _));
    }

    [Fact]
    public void Mouse_events_made_up_from_a_touch_are_dropped()
    {
        var t = new PointerTranslator();
        Assert.False(t.TryMouseButton(SdlNative.TouchMouseId, SdlNative.ButtonLeft, true, 1, 1, out _));
        Assert.False(t.TryMouseMotion(SdlNative.TouchMouseId, 1, 1, out _));
    }

    [Fact]
    public void Only_the_first_finger_is_followed_until_it_lifts()
    {
        var t = new PointerTranslator();
        var seen = new List<RawPointer>();
        void Finger(uint type, long id, float x)
        {
            if (t.TryFinger(type, id, x, 0.5f, out var e)) seen.Add(e);
        }
        Finger(SdlNative.FingerDown, 7, 0.1f);
        Finger(SdlNative.FingerDown, 8, 0.9f);   // a second finger
        Finger(SdlNative.FingerMotion, 8, 0.8f);
        Finger(SdlNative.FingerMotion, 7, 0.2f);
        Finger(SdlNative.FingerUp, 8, 0.8f);
        Finger(SdlNative.FingerUp, 7, 0.3f);
        Finger(SdlNative.FingerDown, 8, 0.6f);   // free again once the first lifted
        Assert.Equal([PointerEventKind.Down, PointerEventKind.Move, PointerEventKind.Up, PointerEventKind.Down], seen.Select(e => e.Kind));
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.6f], seen.Select(e => e.X));
        Assert.All(seen, e => Assert.True(e.Normalised));
    }
}
