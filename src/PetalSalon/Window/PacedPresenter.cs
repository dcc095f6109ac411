using Microsoft.Xna.Framework;
using PetalSalon.Host.Drawing;
using PetalSalon.Host.Hosting;

namespace PetalSalon.Host.Window;

/// <summary>A presenter whose frames reach the screen at a steady point of the tick (<see cref="PresentPace"/>).</summary>
public sealed class PacedPresenter(IFramePresenter shown, PresentPace pace) : IFramePresenter
{
    public string Shows => $"{shown.Shows}, at {PresentPace.LeadMs} ms into the tick";
    public bool KeepsPicture => shown.KeepsPicture;
    public bool SwapNeeded => shown.SwapNeeded;
    public string? GaveUp => shown.GaveUp;

    public bool Prepare(Letterbox box) => shown.Prepare(box);

    public Point Target(Letterbox box, bool whole) => shown.Target(box, whole);

    public void Present(Letterbox box, IReadOnlyList<PixelRect> regions)
    {
        pace.Wait();
        shown.Present(box, regions);
    }

    // A held frame puts nothing new on screen: nothing to wait for.
    public bool Hold(Letterbox box) => shown.Hold(box);

    public void WindowExposed() => shown.WindowExposed();
}
