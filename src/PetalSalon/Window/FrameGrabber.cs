using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace PetalSalon.Host.Window;

/// <summary>
/// Draws a frame into an off-screen target the size of the window so its pixels can be read
/// back, then shows that same frame in the window. Used only for frames that are captured.
/// </summary>
public sealed class FrameGrabber(GraphicsDevice device) : IDisposable
{
    private readonly SpriteBatch _batch = new(device);
    private RenderTarget2D? _target;

    /// <summary>The off-screen target to draw the captured frame into.</summary>
    public RenderTarget2D Target(int width, int height)
    {
        if (_target is null || _target.Width != width || _target.Height != height)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        }
        return _target;
    }

    /// <summary>The frame's RGBA pixels, top row first; the frame is also put on screen.</summary>
    public byte[] End()
    {
        var target = _target!;
        device.SetRenderTarget(null);
        var pixels = new byte[target.Width * target.Height * 4];
        target.GetData(pixels);
        _batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, null, RasterizerState.CullNone);
        _batch.Draw(target, Vector2.Zero, Color.White);
        _batch.End();
        return pixels;
    }

    public void Dispose()
    {
        _target?.Dispose();
        _batch.Dispose();
    }
}
