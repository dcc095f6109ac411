using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using PetalSalon.Host.Window;
using PetalSalon.Platform.Rendering;
using Colour = PetalSalon.Platform.Core.Colour;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace PetalSalon.Host.Drawing;

/// <summary>
/// Draws the engine's draw list with one sprite batch: sprites with their tint, flips, rotation,
/// scale, clipping and ripple, and text. Where the presenter keeps the picture from frame to
/// frame, only the places where something changed are drawn again, so a frame where a tool moves
/// over a still salon fills a fraction of the pixels, a large new scene comes in a band of rows a
/// frame and a large picture swapped in place in two parts; elsewhere every frame is drawn whole.
/// </summary>
public sealed class DrawListRenderer(GraphicsDevice device, SpriteTextures textures, TextDrawer text, Color background, IFramePresenter presenter) : IDisposable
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

    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly SpriteBatch _batch = new(device);
    private readonly DirtyRegions _dirty = new();
    private readonly ScissoredClear _clear = new();
    private (int Width, int Height) _pictureSize;
    private DrawnItem[] _now = new DrawnItem[256];
    private DrawnItem[] _before = new DrawnItem[256];
    private int _nowCount, _beforeCount;
    private readonly BandedRedraw _bands = new();
    private readonly PixelRect[] _whole = new PixelRect[1];
    private readonly TextLines _lines = new(text);
    private readonly OpaqueCover _cover = new();
    private bool[] _hidden = new bool[256];
    // Where a large picture was swapped in place this frame (a new background); empty when none.
    private PixelRect _swapped;
    // The items swapped this frame and what they showed before, for the rows left to the next frame.
    private readonly List<(int Index, DrawnItem Before)> _swaps = new();

    /// <summary>How frames reach the screen; a presenter that gives up is followed by whole swaps.</summary>
    public IFramePresenter Presenter { get; private set; } = presenter;

    /// <summary>Draws every frame whole instead of only what changed (to compare the two).</summary>
    public bool RedrawAll { get; set; }

    /// <summary>Pixels of the game screen drawn again in the last frame.</summary>
    public long PixelsRedrawn { get; private set; }

    /// <summary>Whether a new scene is still being drawn a band at a time.</summary>
    public bool Spreading => _bands.Spreading;

    /// <summary>Whether the last frame must still be shown by the device's swap.</summary>
    public bool SwapNeeded => Presenter.SwapNeeded;

    public void WindowExposed() => Presenter.WindowExposed();

    /// <param name="newScene">The first frame of a scene, which on a large screen may be drawn over several (<see cref="BandedRedraw"/>).</param>
    /// <param name="whole">Bring the whole picture up to date in this frame (it is to be captured).</param>
    public void Draw(DrawList list, Letterbox box, Camera camera, bool newScene = false, bool whole = false)
    {
        var fresh = Presenter.Prepare(box);
        Resolve(list, box, camera);
        PixelsRedrawn = 0;
        var regions = Presenter.KeepsPicture ? Changed(box, fresh, newScene, whole) : Whole(box);
        // A frame where nothing changed leaves the picture alone.
        var offset = regions.Count > 0 ? Presenter.Target(box, fresh) : Point.Zero;
        foreach (var region in regions)
        {
            // The changes in rows left to the next frame are drawn over the picture those rows still show.
            var old = _swaps.Count > 0 && _bands.LeftForNext(region);
            if (old) ExchangeSwaps();
            DrawRegion(region, offset, (long)box.Width * box.Height);
            if (old) ExchangeSwaps();
        }
        Present(box, regions);
        _lines.EndFrame();
        (_now, _before, _beforeCount) = (_before, _now, _nowCount);
    }

    /// <summary>The regions of a kept picture to draw again: where something changed, or all of it when none of it is kept.</summary>
    private IReadOnlyList<PixelRect> Changed(Letterbox box, bool fresh, bool newScene, bool whole)
    {
        if (fresh) _bands.Reset();
        if (_pictureSize != (box.Width, box.Height))
        {
            _pictureSize = (box.Width, box.Height);
            _dirty.Resize(box.Width, box.Height);
        }
        _swapped = default;
        _swaps.Clear();
        if (RedrawAll || fresh) _dirty.MarkAll();
        else MarkChanges();
        // A swap comes in halves only where the rest of the picture is kept and nothing asks for it whole.
        var swapped = _swapped.Intersect(new PixelRect(0, 0, box.Width, box.Height));
        if (newScene || whole || !Machinery.Bands || !_bands.Halves(swapped))
        {
            _dirty.Mark(swapped);
            swapped = default;
            _swaps.Clear();
        }
        // A band at a time only over a kept whole picture: the rows below the band keep the last frame.
        return _bands.Take(_dirty.Take(), box.Width, box.Height, start: newScene && !fresh && Machinery.Bands, whole, swapped);
    }

    // Nothing kept, nothing compared: the frame is the whole game screen.
    private PixelRect[] Whole(Letterbox box)
    {
        _whole[0] = new PixelRect(0, 0, box.Width, box.Height);
        return _whole;
    }

    /// <summary>
    /// Shows the last frame's picture again without drawing anything (the frame a scene loads in,
    /// so the load and the new scene's first whole drawing fall in different frames). False when
    /// there is no picture of that size to show.
    /// </summary>
    public bool ShowKept(Letterbox box)
    {
        if (!Presenter.Hold(box)) return false;
        PixelsRedrawn = 0;
        FollowGivingUp();
        return true;
    }

    private void Present(Letterbox box, IReadOnlyList<PixelRect> regions)
    {
        Presenter.Present(box, regions);
        FollowGivingUp();
    }

    // The frame just handed over is swapped whole as it is; the next ones are drawn whole for the swaps.
    private void FollowGivingUp()
    {
        if (Presenter.GaveUp is { } reason) Presenter = new SwapPresenter(device, background, $"changed parts no longer copied: {reason}");
    }

    /// <summary>The pixels of the window as last drawn, top row first (the back buffer holds the picture and its bars).</summary>
    public byte[] ReadWindow()
    {
        var (width, height) = BackBuffer.Size(device);
        var pixels = new byte[width * height * 4];
        device.GetBackBufferData(pixels);
        return pixels;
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
        if (TextLine.Of(item, centre, rotation, pixelsPerUnit) is not { } asked || _lines.Lay(asked) is not { } layout) return false;
        drawn = new DrawnItem
        {
            Text = asked.Text,
            Layout = layout,
            Centre = centre,
            Rotation = rotation,
            Scale = new Vector2(asked.WidthScale, asked.LineHeight),
            Colour = asked.Fill,
            MaxWidth = asked.MaxWidth,
            Outline = asked.Outline,
            OutlineColour = asked.OutlineColour,
        };
        var (w, h) = ((int)MathF.Ceiling(layout.Size.X), (int)MathF.Ceiling(layout.Size.Y));
        // Glyphs may reach a little past the measured line.
        drawn.Bounds = DrawnItem.Cover(new PixelRect(-w / 2 - 1, -h / 2 - 1, w + 2, h + 2), Vector2.Zero, centre, rotation, Vector2.One, asked.Outline + asked.LineHeight * 0.25f);
        return true;
    }

    private bool ResolveSprite(in DrawItem item, Vector2 centre, float rotation, float pixelsPerUnit, ref DrawnItem drawn)
    {
        var sprite = item.Sprite!;
        if (textures.Get(sprite, DrawnDensity.ScaleOf(item.Scale)) is not { } image) return false;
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
        drawn.Opaque = Machinery.Cover ? OpaqueCover.Of(image.Opaque, texW, texH, drawn, image.ClampedEdges) : default;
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
            else if (_now[i].SwappedFor(_before[j]) && _now[i].Bounds.Area > BandedRedraw.HalvedPixels)
            {
                _swaps.Add((i, _before[j]));
                var both = _now[i++].Bounds.Union(_before[j++].Bounds);
                _swapped = _swapped.IsEmpty ? both : _swapped.Union(both);
            }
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

    // Puts what the swapped items showed before in their places, or back again.
    private void ExchangeSwaps()
    {
        for (var k = 0; k < _swaps.Count; k++)
        {
            var (index, before) = _swaps[k];
            _swaps[k] = (index, _now[index]);
            _now[index] = before;
        }
    }

    /// <param name="offset">Where the game screen starts in the target: the scissor is set in the target's own pixels, the sprites are placed through the viewport.</param>
    /// <param name="screenPixels">The game screen's size, which decides how small a region may overwrite its cover.</param>
    private void DrawRegion(PixelRect region, Point offset, long screenPixels)
    {
        var inTarget = new XnaRectangle(region.X + offset.X, region.Y + offset.Y, region.Width, region.Height);
        if (_hidden.Length < _nowCount) _hidden = new bool[_now.Length];
        var items = _now.AsSpan(0, _nowCount);
        // A region starts from the background as a clear, not a blended quad of it, unless a picture covers it all.
        var covered = _cover.Find(items, region, _hidden);
        if (!covered) _clear.Fill(inTarget, device.PresentationParameters.BackBufferHeight, background);
        device.ScissorRectangle = inTarget;
        var first = 0;
        // The cover is opaque over all the region, so in a large one or on a large screen it may overwrite rather than blend: software
        // OpenGL then never reads what was there, and blending alpha 1 would have given the same pixels.
        if (covered && OpaqueCover.Bottom(items, _hidden, region) is var bottom and >= 0 && OpaqueCover.Overwrites(items[bottom], region, screenPixels))
        {
            _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, null, Clipped);
            DrawSprite(items[bottom]);
            _batch.End();
            first = bottom + 1;
        }
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, Clipped);
        for (var i = first; i < _nowCount; i++)
        {
            ref readonly var item = ref _now[i];
            if (_hidden[i]) continue;
            if (item.IsText) DrawText(item);
            else DrawSprite(item);
        }
        _batch.End();
        PixelsRedrawn += region.Area;
    }

    private void DrawText(in DrawnItem item) =>
        TextDrawer.Draw(_batch, item.Text!, item.Layout, item.Centre, item.Rotation, item.Colour, item.Outline, item.OutlineColour);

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
        _batch.Dispose();
    }
}
