using System.Numerics;

namespace PetalSalon.Platform.Input;

/// <summary>Two overlays on one pointer: the one on top is asked first.</summary>
public sealed class PointerOverlays(IPointerOverlay top, IPointerOverlay? below) : IPointerOverlay
{
    /// <summary>Puts an overlay over whatever the pointer had.</summary>
    public static void Stack(PointerInput pointer, IPointerOverlay top) =>
        pointer.Overlay = pointer.Overlay is null ? top : new PointerOverlays(top, pointer.Overlay);

    public bool Take(PointerEvent e, Vector2 world) => top.Take(e, world) || (below?.Take(e, world) ?? false);
}
