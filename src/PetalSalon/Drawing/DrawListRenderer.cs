using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using PetalSalon.Host.Window;
using PetalSalon.Platform.Rendering;
using Colour = PetalSalon.Platform.Core.Colour;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace PetalSalon.Host.Drawing;

/// <summary>
/// Draws the engine's draw list with one sprite batch: sprites with their tint, flips, rotation,
/// scale, clipping and ripple, and text. The game screen's picture is kept from frame to frame
/// and only the places where something changed are drawn again, so a frame where a tool moves
/// over a still salon fills a fraction of the pixels. Where the window can show parts of its
/// back buffer, the picture is kept in the back buffer itself and only the changed parts are
/// shown, and a large new scene comes in a band of rows a frame; elsewhere it is kept in a
/// picture of its own, copied whole into the window between the bars for every swap.
/// </summary>
/// <param name="window">Shows parts of the back buffer; null to copy the picture whole and swap every frame.</param>
public sealed class DrawListRenderer(GraphicsDevice device, SpriteTextures textures, TextDrawer text, Color background, SubBufferCopy? window = null) : IDisposable
{
    /// <summary>A rippling sprite is cut into bands about this many window pixels high, so its edge reads as a smooth curve.</summary>
    public const float WaveBandPixels = 3f;

    public const int MaxWaveBands = 128;

    /// <summary>A soft top edge is cut into columns about this many window pixels wide, and waves this many times across.</summary>
    public const float EdgeColumnPixels = 8f;
    public const int MaxEdgeColumns = 160;
    public const float EdgeWaves = 3f;
    public const int EdgeSoftBands = 2;

    /// <summary>How far ahead in the other frame's list an item is looked for when the lists stop matching.</summary>
    public const int Lookahead = 16;

    /// <summary>
    /// Frames shown by a whole swap once the back buffer has a new size, or a scene has loaded while
    /// <see cref="TexturesFreedBySwaps"/>: the driver's buffers settle at a new size only across
    /// swaps, and the device gives back freed textures only at the second swap after. The back
    /// buffer may hold no picture after a swap, so every frame from one on is drawn whole until
    /// parts are shown again.
    /// </summary>
    public const int SettlingSwaps = 2;

    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly SpriteBatch _batch = new(device);
    private readonly DirtyRegions _dirty = new();
    private readonly Texture2D _blank = WhitePixel(device);
    // The kept picture where frames are swapped whole; where parts are shown it is the back buffer.
    private RenderTarget2D? _canvas;
    private (int Width, int Height) _pictureSize;
    private DrawnItem[] _now = new DrawnItem[256];
    private DrawnItem[] _before = new DrawnItem[256];
    private int _nowCount, _beforeCount;
    // Showing parts of the back buffer: its size, whole swaps still to make, and whether it lacks the picture.
    private (int Width, int Height) _windowSize;
    private int _swapsLeft;
    private int _checksFailed;
    private bool _unchecked;
    private bool _backLost = true;
    private readonly BandedRedraw _bands = new();

    /// <summary>Whether textures a scene leaves behind go only at the device's swaps (false when they are freed at once).</summary>
    public bool TexturesFreedBySwaps { get; init; } = true;

    /// <summary>Draws every frame whole instead of only what changed (to compare the two).</summary>
    public bool RedrawAll { get; set; }

    /// <summary>Pixels of the game screen drawn again in the last frame.</summary>
    public long PixelsRedrawn { get; private set; }

    /// <summary>Whether the window shows the changed parts of frames rather than swapping them whole.</summary>
    public bool ShowsParts => window is not null && _checksFailed < MaxFailedChecks;

    /// <summary>Whether a new scene is still being drawn a band at a time.</summary>
    public bool Spreading => _bands.Spreading;

    /// <summary>Whether the last frame must still be shown by the device's swap.</summary>
    public bool SwapNeeded { get; private set; } = true;

    /// <summary>
    /// The screen lost some of the window's picture (the window was just shown, or another window
    /// was over it): it is swapped whole again until the driver has settled with the window as shown.
    /// </summary>
    public void WindowExposed() => (_swapsLeft, _unchecked) = (SettlingSwaps, true);

    /// <param name="newScene">The first frame of a scene, which on a large screen may be drawn over several (<see cref="BandedRedraw"/>).</param>
    /// <param name="whole">Bring the whole picture up to date in this frame (it is to be captured).</param>
    public void Draw(DrawList list, Letterbox box, Camera camera, bool newScene = false, bool whole = false)
    {
        var inBackBuffer = ShowsParts;
        if (inBackBuffer) FollowWindow();
        var fresh = PreparePicture(box);
        Resolve(list, box, camera);
        if (RedrawAll || fresh) _dirty.MarkAll();
        MarkChanges();
        PixelsRedrawn = 0;
        // Spread only where frames are drawn in software and shown in parts: a graphics chip fills a whole screen well within a frame.
        // A band at a time only over a whole picture: the rows below the band keep the last frame.
        var regions = _bands.Take(_dirty.Take(), box.Width, box.Height, start: newScene && inBackBuffer && !fresh, whole);
        // A frame where nothing changed leaves the picture alone.
        var offset = regions.Count > 0 ? Target(box, fresh) : Point.Zero;
        foreach (var region in regions) DrawRegion(region, offset);
        Present(box, regions);
        (_now, _before, _beforeCount) = (_before, _now, _nowCount);
    }

    /// <summary>
    /// Shows the last frame's picture again without drawing anything (the frame a scene loads in,
    /// so the load and the new scene's first whole drawing fall in different frames). False when
    /// there is no picture of that size to show.
    /// </summary>
    public bool ShowKept(Letterbox box)
    {
        if (ShowsParts) FollowWindow();
        if (!HasPicture(box)) return false;
        PixelsRedrawn = 0;
        // The scene left behind gives its textures back, which the device may free only across swaps.
        if (TexturesFreedBySwaps) _swapsLeft = SettlingSwaps;
        Present(box, []);
        return true;
    }

    private bool HasPicture(Letterbox box) =>
        _pictureSize == (box.Width, box.Height) && (ShowsParts ? !_backLost : _canvas is not null);

    /// <summary>
    /// Where parts are shown, the back buffer must be the window's size and settled before its
    /// parts can be: a new size, or a window resized on the server, starts over with swaps and a
    /// whole picture.
    /// </summary>
    private void FollowWindow()
    {
        if (BackBufferSize != _windowSize)
        {
            _windowSize = BackBufferSize;
            (_swapsLeft, _backLost, _unchecked) = (SettlingSwaps, true, true);
        }
        // Only asked before parts are shown: the server answers once it has taken the frames before.
        else if (_swapsLeft == 0 && window!.WindowSize() != _windowSize)
            (_swapsLeft, _backLost, _unchecked) = (SettlingSwaps, true, true);
    }

    /// <summary>
    /// Puts the picture into the window: the kept picture copied whole, for a swap; or, where parts
    /// of the back buffer can be shown, the changed regions, once it has settled at the window's size.
    /// </summary>
    private void Present(Letterbox box, IReadOnlyList<PixelRect> regions)
    {
        if (!ShowsParts)
        {
            CopyWhole(_canvas!, box);
            SwapNeeded = true;
            return;
        }
        if (_swapsLeft > 0)
        {
            _swapsLeft--;
            (SwapNeeded, _backLost) = (true, true);
            return;
        }
        SwapNeeded = false;
        var height = _windowSize.Height;
        if (!_backLost)
        {
            foreach (var r in regions) window!.Show(new PixelRect(r.X + box.X, r.Y + box.Y, r.Width, r.Height), height);
            return;
        }
        window!.Show(new PixelRect(0, 0, _windowSize.Width, height), height);
        // After a new size or an uncovered window the driver may not have caught up with the window:
        // parts follow only once the screen shows this picture where it belongs, and otherwise whole
        // swaps go on. (A scene load's swaps change nothing of the window, so they are not looked at.)
        if (!_unchecked || ScreenShowsPicture(box)) (_backLost, _unchecked, _checksFailed) = (false, false, 0);
        else (_swapsLeft, _checksFailed) = (SettlingSwaps, _checksFailed + 1);
    }

    /// <summary>
    /// Whether the screen shows the picture just drawn into the back buffer, at a few points spread
    /// over the game screen. A driver behind on the window's size holds the back buffer at the old
    /// one: a point it does not reach reads as nothing, and so never matches.
    /// </summary>
    private bool ScreenShowsPicture(Letterbox box)
    {
        var expected = new Color[1];
        foreach (var fx in SamplePlaces)
            foreach (var fy in SamplePlaces)
            {
                var (x, y) = (box.X + (int)(box.Width * fx), box.Y + (int)(box.Height * fy));
                expected[0] = Color.Transparent;
                device.GetBackBufferData(new XnaRectangle(x, y, 1, 1), expected, 0, 1);
                var e = expected[0];
                if (e.A == 0 || window!.ScreenPixel(x, y) != (e.R, e.G, e.B)) return false;
            }
        return true;
    }

    /// <summary>
    /// The pixels of the window as last drawn, top row first: the back buffer where it keeps the
    /// picture, otherwise the kept picture in its place between the bars.
    /// </summary>
    public byte[] ReadWindow()
    {
        var (width, height) = BackBufferSize;
        var box = Letterbox.Fit(width, height);
        if (_canvas is { } canvas) return FrameGrabber.Read(canvas, box, width, height, background);
        var pixels = new byte[width * height * 4];
        device.GetBackBufferData(pixels);
        return pixels;
    }

    private static readonly float[] SamplePlaces = [0.1f, 0.5f, 0.9f];

    /// <summary>Checks in a row that may find the screen showing something else before frames are swapped whole for good (a window kept covered, a screen read differently).</summary>
    private const int MaxFailedChecks = 3;

    private (int Width, int Height) BackBufferSize => (device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);

    private void CopyWhole(RenderTarget2D canvas, Letterbox box)
    {
        device.SetRenderTarget(null);
        // The copy covers the whole window unless it has bars; only bars need the colour.
        if (box.HasBars(BackBufferSize.Width, BackBufferSize.Height)) device.Clear(background);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, null, RasterizerState.CullNone);
        _batch.Draw(canvas, new Vector2(box.X, box.Y), Color.White);
        _batch.End();
    }

    /// <summary>Makes ready the place the picture is kept at this size; true when it holds no picture and is to be drawn whole.</summary>
    private bool PreparePicture(Letterbox box)
    {
        if (HasPicture(box)) return false;
        _bands.Reset();
        if (_pictureSize != (box.Width, box.Height))
        {
            _pictureSize = (box.Width, box.Height);
            _dirty.Resize(box.Width, box.Height);
        }
        if (ShowsParts) return true;
        _canvas?.Dispose();
        _canvas = new RenderTarget2D(device, box.Width, box.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        return true;
    }

    /// <summary>Points the drawing at the kept picture: the canvas, or the game screen's place in the back buffer; gives where the game screen starts in it.</summary>
    private Point Target(Letterbox box, bool whole)
    {
        if (_canvas is { } canvas)
        {
            device.SetRenderTarget(canvas);
            return Point.Zero;
        }
        device.SetRenderTarget(null);
        var (width, height) = BackBufferSize;
        // Drawn whole, the back buffer needs its bars too; a clear covers the viewport, so it spans the window first.
        if (whole && box.HasBars(width, height))
        {
            device.Viewport = new Viewport(0, 0, width, height);
            device.Clear(background);
        }
        device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
        return new Point(box.X, box.Y);
    }

    private static Texture2D WhitePixel(GraphicsDevice device)
    {
        var pixel = new Texture2D(device, 1, 1);
        pixel.SetData([Color.White]);
        return pixel;
    }

    /// <summary>Works out this frame's items in game-screen pixels.</summary>
    private void Resolve(DrawList list, Letterbox box, Camera camera)
    {
        _nowCount = 0;
        var items = list.AsSpan();
        if (_now.Length < items.Length) _now = new DrawnItem[Math.Max(items.Length, _now.Length * 2)];
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Colour.A <= 0) continue;
            var gameScreen = camera.WorldToScreen(new System.Numerics.Vector3(item.Position, 0));
            var centre = new Vector2(gameScreen.X * box.Scale, gameScreen.Y * box.Scale);
            var rotation = -MathHelper.ToRadians(item.RotationDegrees);
            ref var drawn = ref _now[_nowCount];
            var made = item.Kind == DrawKind.Text
                ? ResolveText(item, centre, rotation, box.PixelsPerUnit, ref drawn)
                : item.Sprite is not null && ResolveSprite(item, centre, rotation, box.PixelsPerUnit, ref drawn);
            if (made) _nowCount++;
        }
    }

    private bool ResolveText(in DrawItem item, Vector2 centre, float rotation, float pixelsPerUnit, ref DrawnItem drawn)
    {
        if (string.IsNullOrEmpty(item.Text)) return false;
        var scaleY = MathF.Abs(item.Scale.Y);
        var lineHeight = item.TextSize * pixelsPerUnit * scaleY;
        var outline = item.Outline * pixelsPerUnit * scaleY;
        drawn = new DrawnItem
        {
            Text = item.Text,
            Centre = centre,
            Rotation = rotation,
            Scale = new Vector2(scaleY > 1e-6f ? item.Scale.X / scaleY : 0, lineHeight),
            Colour = Premultiplied(item.Colour),
            MaxWidth = item.MaxWidth > 0 ? item.MaxWidth * pixelsPerUnit * MathF.Abs(item.Scale.X) : float.PositiveInfinity,
            Outline = outline,
            OutlineColour = Premultiplied(item.OutlineColour, item.Colour.A),
        };
        var size = text.Size(item.Text, lineHeight, drawn.Scale.X, drawn.MaxWidth);
        var (w, h) = ((int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y));
        // Glyphs may reach a little past the measured line.
        drawn.Bounds = DrawnItem.Cover(new PixelRect(-w / 2 - 1, -h / 2 - 1, w + 2, h + 2), Vector2.Zero, centre, rotation, Vector2.One, outline + lineHeight * 0.25f);
        return true;
    }

    private bool ResolveSprite(in DrawItem item, Vector2 centre, float rotation, float pixelsPerUnit, ref DrawnItem drawn)
    {
        var sprite = item.Sprite!;
        if (textures.Get(sprite) is not { } image) return false;
        int texW = image.CanvasWidth, texH = image.CanvasHeight;
        var visibleW = (int)MathF.Round(texW * (1 - item.ClipRight));
        var top = (int)MathF.Round(texH * item.ClipTop);
        if (visibleW <= 0 || top >= texH) return false;
        var shown = new PixelRect(0, top, visibleW, texH - top).Intersect(image.Crop);
        if (shown.IsEmpty) return false;
        // Canvas pixels to window pixels; a flip mirrors about the sprite's pivot.
        var scale = new Vector2(
            sprite.Width * pixelsPerUnit * item.Scale.X / texW * (item.FlipX ? -1 : 1),
            sprite.Height * pixelsPerUnit * item.Scale.Y / texH * (item.FlipY ? -1 : 1));
        drawn = new DrawnItem
        {
            Image = image,
            Centre = centre,
            Rotation = rotation,
            Scale = scale,
            Colour = Premultiplied(item.Colour),
            Top = top,
            VisibleWidth = visibleW,
            EdgeDip = item.EdgeWave * texH,
            WaveAmplitude = item.WaveAmplitude,
            // A still sprite's phase moves nothing, so it must not count as a change.
            WavePhase = item.WaveAmplitude == 0 ? 0 : item.WavePhase,
        };
        var swing = item.WaveAmplitude * texW * scale.X;
        drawn.Bounds = DrawnItem.Cover(shown, new Vector2(texW / 2f, texH / 2f), centre, rotation, scale, swing);
        return true;
    }

    /// <summary>
    /// Matches this frame's items with the last frame's in order, skipping a few ahead where one
    /// came or went; the places of the items left unmatched are drawn again. A pixel none of those
    /// touch is covered by the same items in the same order as before, so it is unchanged.
    /// </summary>
    private void MarkChanges()
    {
        int i = 0, j = 0;
        while (i < _nowCount && j < _beforeCount)
        {
            if (_now[i].SameAs(_before[j]))
            {
                i++;
                j++;
                continue;
            }
            var skip = FindAhead(i, j);
            if (skip > 0)
                for (var k = 0; k < skip; k++) _dirty.Mark(_before[j++].Bounds);
            else if (skip < 0)
                for (var k = 0; k < -skip; k++) _dirty.Mark(_now[i++].Bounds);
            else
            {
                _dirty.Mark(_now[i++].Bounds);
                _dirty.Mark(_before[j++].Bounds);
            }
        }
        while (i < _nowCount) _dirty.Mark(_now[i++].Bounds);
        while (j < _beforeCount) _dirty.Mark(_before[j++].Bounds);
    }

    /// <summary>How many of the last frame's items went (positive) or of this frame's came (negative) before the lists match again; 0 if not near.</summary>
    private int FindAhead(int i, int j)
    {
        for (var k = 1; k <= Lookahead; k++)
        {
            if (j + k < _beforeCount && _now[i].SameAs(_before[j + k])) return k;
            if (i + k < _nowCount && _now[i + k].SameAs(_before[j])) return -k;
        }
        return 0;
    }

    /// <param name="offset">Where the game screen starts in the target: the scissor is set in the target's own pixels, the sprites are placed through the viewport.</param>
    private void DrawRegion(PixelRect region, Point offset)
    {
        var area = new XnaRectangle(region.X, region.Y, region.Width, region.Height);
        device.ScissorRectangle = new XnaRectangle(area.X + offset.X, area.Y + offset.Y, area.Width, area.Height);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, Clipped);
        _batch.Draw(_blank, area, background);
        for (var i = 0; i < _nowCount; i++)
        {
            ref readonly var item = ref _now[i];
            if (item.Bounds.Intersect(region).IsEmpty) continue;
            if (item.IsText) DrawText(item);
            else DrawSprite(item);
        }
        _batch.End();
        PixelsRedrawn += region.Area;
    }

    private void DrawText(in DrawnItem item) =>
        text.Draw(_batch, item.Text!, item.Centre, item.Scale.Y, item.Scale.X, item.Rotation, item.Colour, item.Outline, item.OutlineColour, item.MaxWidth);

    private void DrawSprite(in DrawnItem item)
    {
        var image = item.Image!;
        int texW = image.CanvasWidth, texH = image.CanvasHeight;
        if (item.EdgeDip >= 1)
        {
            DrawWavyTop(item);
            return;
        }
        if (item.WaveAmplitude == 0)
        {
            DrawPart(image, new PixelRect(0, item.Top, item.VisibleWidth, texH - item.Top), item.Centre, item.Colour, item.Rotation, item.Scale);
            return;
        }
        var sideways = new Vector2(MathF.Cos(item.Rotation), MathF.Sin(item.Rotation)) * item.Scale.X;
        var bands = Math.Clamp((int)(MathF.Abs(item.Scale.Y) * (texH - item.Top) / WaveBandPixels), 8, MaxWaveBands);
        var bandHeight = Math.Max(1, (texH - item.Top + bands - 1) / bands);
        for (var y = item.Top; y < texH; y += bandHeight)
        {
            var h = Math.Min(bandHeight, texH - y);
            var along = (y + h / 2f) / texH;
            var shift = item.WaveAmplitude * texW * MathF.Sin(item.WavePhase + along * MathF.Tau);
            DrawPart(image, new PixelRect(0, y, item.VisibleWidth, h), item.Centre + sideways * shift, item.Colour, item.Rotation, item.Scale);
        }
    }

    /// <summary>
    /// A top cut drawn as soft waves instead of a straight line: narrow columns, each starting a
    /// little lower along a sine, with a few bands of rising strength above each for the soft edge.
    /// Nothing above the cut is shown, so the part drawn never reaches past a straight cut's.
    /// </summary>
    private void DrawWavyTop(in DrawnItem item)
    {
        var image = item.Image!;
        var texH = image.CanvasHeight;
        var columns = Math.Clamp((int)(MathF.Abs(item.Scale.X) * item.VisibleWidth / EdgeColumnPixels), 8, MaxEdgeColumns);
        var width = Math.Max(1, (item.VisibleWidth + columns - 1) / columns);
        var band = Math.Max(1, (int)(item.EdgeDip * 0.5f / EdgeSoftBands));
        var soft = band * EdgeSoftBands;
        // Below the deepest dip the picture is whole: one part, so the columns stay short.
        var whole = Math.Min(texH, item.Top + (int)MathF.Ceiling(item.EdgeDip));
        if (whole < texH) DrawPart(image, new PixelRect(0, whole, item.VisibleWidth, texH - whole), item.Centre, item.Colour, item.Rotation, item.Scale);
        // the waves drift along as the edge moves, so a rising edge rolls rather than slides
        var phase = item.Top * 0.045f;
        for (var x = 0; x < item.VisibleWidth; x += width)
        {
            var w = Math.Min(width, item.VisibleWidth - x);
            var along = (x + w / 2f) / image.CanvasWidth;
            var edge = item.Top + (int)(Math.Max(0, item.EdgeDip - soft) * (0.5f + 0.5f * MathF.Sin(phase + along * EdgeWaves * MathF.Tau)));
            for (var b = 0; b < EdgeSoftBands && edge < whole; b++, edge += band)
                DrawPart(image, new PixelRect(x, edge, w, Math.Min(band, whole - edge)), item.Centre, item.Colour * ((b + 1f) / (EdgeSoftBands + 1)), item.Rotation, item.Scale);
            if (edge < whole) DrawPart(image, new PixelRect(x, edge, w, whole - edge), item.Centre, item.Colour, item.Rotation, item.Scale);
        }
    }

    /// <summary>Draws a part of the sprite's canvas, of which only the stored crop has anything to show.</summary>
    private void DrawPart(SpriteImage image, PixelRect part, Vector2 centre, Color colour, float rotation, Vector2 scale)
    {
        var shown = part.Intersect(image.Crop);
        if (shown.IsEmpty) return;
        var source = new XnaRectangle(shown.X - image.Crop.X + image.InTextureX, shown.Y - image.Crop.Y + image.InTextureY, shown.Width, shown.Height);
        // The pivot stays the canvas centre, whatever part is drawn.
        var origin = new Vector2(image.CanvasWidth / 2f - shown.X, image.CanvasHeight / 2f - shown.Y);
        _batch.Draw(image.Texture, centre, source, colour, rotation, origin, scale, SpriteEffects.None, 0);
    }

    /// <summary>The batch blends premultiplied colour, as the textures are.</summary>
    public static Color Premultiplied(Colour c, float extraAlpha = 1f)
    {
        var a = Math.Clamp(c.A * extraAlpha, 0, 1);
        return new Color(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    public void Dispose()
    {
        _canvas?.Dispose();
        _blank.Dispose();
        _batch.Dispose();
    }
}
