using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using PetalSalon.Host.Drawing;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace PetalSalon.Host.Window;

/// <summary>
/// Software OpenGL under X11: the back buffer is never swapped, so it keeps the picture, and only
/// the regions drawn again are copied to the screen. The driver settles at a new window size only
/// across swaps, so after a resize, an uncovered window or (where textures are freed only by
/// swaps) a scene load, frames are swapped whole, each drawn whole, until a few points of the
/// screen are seen to show the kept picture. Checks that keep failing, or any X error, end this
/// way of showing frames: <see cref="GaveUp"/> says why, and the window swaps from then on.
/// </summary>
public sealed class SubBufferPresenter(GraphicsDevice device, SubBufferCopy window, Color bars, string why) : IFramePresenter
{
    /// <summary>Whole swaps once the back buffer has a new size, or a scene loads while <see cref="TexturesFreedBySwaps"/>.</summary>
    public const int SettlingSwaps = 2;

    /// <summary>Looks in a row that may find the screen showing something else before giving up (a window kept covered, a screen read differently).</summary>
    public const int MaxFailedChecks = 3;

    private static readonly float[] SamplePlaces = [0.1f, 0.5f, 0.9f];

    private readonly int _errorsAtStart = XErrorTrap.Errors;
    private (int Width, int Height) _windowSize;
    private (int Width, int Height) _pictureSize;
    private int _swapsLeft;
    private int _checksFailed;
    private bool _unchecked;
    private bool _backLost = true;

    /// <summary>Whether textures a scene leaves behind go only at the device's swaps (false when they are freed at once).</summary>
    public bool TexturesFreedBySwaps { get; init; } = true;

    public string Shows => $"changed parts copied to the screen ({why})";
    public bool KeepsPicture => true;
    public bool SwapNeeded { get; private set; } = true;
    public string? GaveUp { get; private set; }

    public bool Prepare(Letterbox box)
    {
        FollowWindow();
        if (HasPicture(box)) return false;
        _pictureSize = (box.Width, box.Height);
        return true;
    }

    public Point Target(Letterbox box, bool whole) => BackBuffer.Target(device, box, bars, whole);

    public bool Hold(Letterbox box)
    {
        FollowWindow();
        if (!HasPicture(box)) return false;
        // The scene left behind gives its textures back, which the device may free only across swaps.
        if (TexturesFreedBySwaps) _swapsLeft = SettlingSwaps;
        Present(box, []);
        return true;
    }

    public void WindowExposed() => (_swapsLeft, _unchecked) = (SettlingSwaps, true);

    private bool HasPicture(Letterbox box) => _pictureSize == (box.Width, box.Height) && !_backLost;

    /// <summary>A new back buffer size, or a window resized on the server, starts over with swaps and a whole picture.</summary>
    private void FollowWindow()
    {
        var size = BackBuffer.Size(device);
        if (size != _windowSize)
        {
            _windowSize = size;
            (_swapsLeft, _backLost, _unchecked) = (SettlingSwaps, true, true);
        }
        // Only asked before parts are shown: the server answers once it has taken the frames before.
        else if (_swapsLeft == 0 && window.WindowSize() != _windowSize)
            (_swapsLeft, _backLost, _unchecked) = (SettlingSwaps, true, true);
    }

    public void Present(Letterbox box, IReadOnlyList<PixelRect> regions)
    {
        if (GaveUp is null && XErrorTrap.Errors != _errorsAtStart) GaveUp = $"after {XErrorTrap.LastError}";
        if (GaveUp is not null || _swapsLeft > 0)
        {
            if (_swapsLeft > 0) _swapsLeft--;
            (SwapNeeded, _backLost) = (true, true);
            return;
        }
        SwapNeeded = false;
        var height = _windowSize.Height;
        if (!_backLost)
        {
            foreach (var r in regions) window.Show(new PixelRect(r.X + box.X, r.Y + box.Y, r.Width, r.Height), height);
            return;
        }
        window.Show(new PixelRect(0, 0, _windowSize.Width, height), height);
        // After a new size or an uncovered window the driver may not have caught up with the window:
        // parts follow only once the screen shows this picture where it belongs, and otherwise whole
        // swaps go on. (A scene load's swaps change nothing of the window, so they are not looked at.)
        if (!_unchecked || ScreenShowsPicture(box)) (_backLost, _unchecked, _checksFailed) = (false, false, 0);
        else if (++_checksFailed >= MaxFailedChecks) GaveUp = $"the screen did not show the kept picture after {MaxFailedChecks} looks";
        else _swapsLeft = SettlingSwaps;
    }

    /// <summary>
    /// Whether the screen shows the picture just drawn into the back buffer, at a few points of the
    /// game screen that are on the screen. A driver behind on the window's size holds the back buffer
    /// at the old one: a point it does not reach reads as nothing, and so never matches.
    /// </summary>
    private bool ScreenShowsPicture(Letterbox box)
    {
        if (window.VisibleArea() is not { IsEmpty: false } visible) return false;
        var expected = new Color[1];
        var looked = 0;
        foreach (var fx in SamplePlaces)
            foreach (var fy in SamplePlaces)
            {
                var (x, y) = (box.X + (int)(box.Width * fx), box.Y + (int)(box.Height * fy));
                if (visible.Intersect(new PixelRect(x, y, 1, 1)).IsEmpty) continue;
                looked++;
                expected[0] = Color.Transparent;
                device.GetBackBufferData(new XnaRectangle(x, y, 1, 1), expected, 0, 1);
                var e = expected[0];
                if (e.A == 0 || window.ScreenPixel(x, y) != (e.R, e.G, e.B)) return false;
            }
        return looked > 0;
    }
}
