using Microsoft.Xna.Framework;
using PetalSalon.Host.Input;
using PetalSalon.Host.Window;

namespace PetalSalon.Host.Drawing;

/// <summary>
/// Fills a rectangle of the bound target with one colour by OpenGL's own clear under a scissor:
/// nothing is read back or blended, where a quad of the colour would pass over every pixel as a
/// sprite does. MonoGame's clear always covers the whole target, so this asks the driver directly,
/// and puts back the scissor and clear colour it changed, so MonoGame's idea of them stays true.
/// </summary>
public sealed unsafe class ScissoredClear
{
    private const int ScissorTest = 0x0C11, ScissorBox = 0x0C10, ColorClearValue = 0x0C22, ColorBufferBit = 0x4000;

    private readonly delegate* unmanaged<int, int, int, int, void> _scissor;
    private readonly delegate* unmanaged<float, float, float, float, void> _clearColour;
    private readonly delegate* unmanaged<int, void> _clear, _enable, _disable;
    private readonly delegate* unmanaged<int, byte> _isEnabled;
    private readonly delegate* unmanaged<int, int*, void> _getIntegers;
    private readonly delegate* unmanaged<int, float*, void> _getFloats;

    /// <summary>Binds to the current OpenGL context's functions (MonoGame finds its own the same way).</summary>
    public ScissoredClear()
    {
        _scissor = (delegate* unmanaged<int, int, int, int, void>)Function("glScissor");
        _clearColour = (delegate* unmanaged<float, float, float, float, void>)Function("glClearColor");
        _clear = (delegate* unmanaged<int, void>)Function("glClear");
        _enable = (delegate* unmanaged<int, void>)Function("glEnable");
        _disable = (delegate* unmanaged<int, void>)Function("glDisable");
        _isEnabled = (delegate* unmanaged<int, byte>)Function("glIsEnabled");
        _getIntegers = (delegate* unmanaged<int, int*, void>)Function("glGetIntegerv");
        _getFloats = (delegate* unmanaged<int, float*, void>)Function("glGetFloatv");
    }

    private static IntPtr Function(string name) =>
        SdlNative.GlProcAddress(name) is var address && address != IntPtr.Zero ? address : throw new DisplayException($"OpenGL has no {name}");

    /// <param name="area">In the target's pixels, top row first.</param>
    /// <param name="targetHeight">The target's height: OpenGL counts rows from its bottom.</param>
    public void Fill(Rectangle area, int targetHeight, Color colour)
    {
        var box = stackalloc int[4];
        var was = stackalloc float[4];
        _getIntegers(ScissorBox, box);
        _getFloats(ColorClearValue, was);
        var scissored = _isEnabled(ScissorTest) != 0;
        var c = colour.ToVector4();
        _scissor(area.X, targetHeight - area.Bottom, area.Width, area.Height);
        if (!scissored) _enable(ScissorTest);
        _clearColour(c.X, c.Y, c.Z, c.W);
        _clear(ColorBufferBit);
        _clearColour(was[0], was[1], was[2], was[3]);
        if (!scissored) _disable(ScissorTest);
        _scissor(box[0], box[1], box[2], box[3]);
    }
}
