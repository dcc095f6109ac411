using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace PetalSalon.Host.Drawing;

/// <summary>
/// One texture holding many small sprites, so a frame binds a handful of textures and a particle
/// system's pictures draw from one. Each picture sits on the crop grid with a border of its own
/// edge pixels repeated, so filtering and the first mip levels read what they would read from a
/// texture of its own. That holds only where the picture's own texture has whole mip levels, so
/// a page takes only canvases a multiple of <see cref="Whole"/> pixels both ways. Shelves fill
/// top to bottom; a freed place is not reused, and the page is released with its last picture.
/// A page left holding little (a picture every scene keeps, say) is emptied by moving what it
/// holds onto the newest page, or it would hold its whole texture for ever (<see cref="PageShelves.Sparse"/>).
/// </summary>
public sealed class AtlasPage
{
    /// <summary>The border around each picture.</summary>
    public const int Border = ContentCrop.Grid;

    /// <summary>Mip levels 0 to 3 read exactly the picture's own pixels; coarser ones mix neighbours, as in any atlas.</summary>
    private const int ExactLevels = 4;

    public const int Whole = 1 << (ExactLevels - 1);

    public static bool Takes(PreparedRaster prepared) =>
        prepared.CanvasWidth % Whole == 0 && prepared.CanvasHeight % Whole == 0 && prepared.Levels.Length >= ExactLevels;

    private readonly Texture2D _texture;
    private readonly UploadBuffer _upload;
    private readonly byte[] _coarse;
    private readonly PageShelves _shelves;

    /// <param name="texture">A square mipmapped texture; what it holds outside the pictures placed is never read.</param>
    /// <param name="upload">Where bordered pictures are laid out before they go up, shared by every page.</param>
    public AtlasPage(Texture2D texture, UploadBuffer upload)
    {
        _upload = upload;
        var size = texture.Width;
        Size = size;
        _texture = texture;
        _coarse = new byte[size / Whole * (size / Whole) * 4];
        _shelves = new PageShelves(size);
        Bytes = SpriteImage.BytesOf(_texture);
    }

    public int Size { get; }
    public long Bytes { get; }

    /// <summary>Holds little enough to be worth emptying, once it is no longer the page being filled.</summary>
    public bool Sparse => _shelves.Sparse;

    /// <summary>Whether the picture would still fit, on this shelf or a new one below.</summary>
    public bool HasRoom(PreparedRaster prepared) => _shelves.HasRoom(prepared.Crop);

    /// <summary>Places the picture, or returns null when the page has no room left for it.</summary>
    public SpriteImage? TryAdd(PreparedRaster prepared)
    {
        if (_shelves.Place(prepared.Crop) is not var (x, y, w, h)) return null;
        Write(prepared, x, y, w, h);
        return new SpriteImage(_texture, prepared.CanvasWidth, prepared.CanvasHeight, prepared.Crop, x + Border, y + Border, prepared.Opaque);
    }

    public Texture2D Texture => _texture;

    /// <summary>Forgets one picture, placed with that crop; true when the page is empty and its texture may go.</summary>
    public bool Free(PixelRect crop) => _shelves.Free(crop);

    private void Write(PreparedRaster prepared, int x, int y, int w, int h)
    {
        byte[] slot = [];
        for (var level = 0; level < ExactLevels; level++)
        {
            // Each level repeats its own edge texels, as a texture of its own would clamp at that level.
            var length = (w >> level) * (h >> level) * 4;
            slot = _upload.Take(length);
            Bordered(prepared.Levels[level], prepared.Crop.Width >> level, prepared.Crop.Height >> level, w >> level, h >> level, Border >> level, slot);
            _texture.SetData(level, new XnaRectangle(x >> level, y >> level, w >> level, h >> level), slot, 0, length);
        }
        // The coarser levels are made again from the last exact one, which the page keeps.
        var coarse = Size / Whole;
        for (var row = 0; row < h / Whole; row++)
            Buffer.BlockCopy(slot, row * (w / Whole) * 4, _coarse, ((y / Whole + row) * coarse + x / Whole) * 4, w / Whole * 4);
        var (cw, ch, pixels) = (coarse, coarse, _coarse);
        for (var level = ExactLevels; level < _texture.LevelCount; level++)
        {
            (cw, ch, pixels) = MipChain.Half(cw, ch, pixels);
            _texture.SetData(level, null, pixels, 0, pixels.Length);
        }
    }

    /// <summary>The picture with its edge pixels repeated outwards to fill a slot of w x h, the picture <paramref name="border"/> in.</summary>
    private static void Bordered(byte[] pixels, int width, int height, int w, int h, int border, byte[] slot)
    {
        for (var y = 0; y < h; y++)
        {
            var from = Math.Clamp(y - border, 0, height - 1) * width * 4;
            var to = y * w * 4;
            Buffer.BlockCopy(pixels, from, slot, to + border * 4, width * 4);
            for (var x = 0; x < border; x++) Buffer.BlockCopy(pixels, from, slot, to + x * 4, 4);
            var last = from + (width - 1) * 4;
            for (var x = border + width; x < w; x++) Buffer.BlockCopy(pixels, last, slot, to + x * 4, 4);
        }
    }

}

/// <summary>
/// Where pictures go on a square page: shelves filled left to right and top to bottom, each picture
/// on the crop grid with its border; a freed place is not reused. It counts what is still live.
/// </summary>
public sealed class PageShelves(int size)
{
    private int _shelfX, _shelfY, _shelfHeight;

    public int Live { get; private set; }

    /// <summary>Pixels the live pictures take with their borders.</summary>
    public long LiveArea { get; private set; }

    /// <summary>Its live pictures take at most a quarter of the page: moving them off gives back three quarters of it or more.</summary>
    public bool Sparse => LiveArea * 4 <= (long)size * size;

    /// <summary>Whether a picture of that crop would still fit, on this shelf or a new one below.</summary>
    public bool HasRoom(PixelRect crop)
    {
        var (w, h) = Footprint(crop);
        if (w > size || h > size) return false;
        return (_shelfX + w > size ? _shelfY + _shelfHeight : _shelfY) + h <= size;
    }

    /// <summary>The place of a picture of that crop with its border, or null when the page has no room left for it.</summary>
    public (int X, int Y, int W, int H)? Place(PixelRect crop)
    {
        if (!HasRoom(crop)) return null;
        var (w, h) = Footprint(crop);
        if (_shelfX + w > size) (_shelfX, _shelfY, _shelfHeight) = (0, _shelfY + _shelfHeight, 0);
        var (x, y) = (_shelfX, _shelfY);
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        Live++;
        LiveArea += (long)w * h;
        return (x, y, w, h);
    }

    /// <summary>Forgets one picture placed with that crop; true when the page is left empty.</summary>
    public bool Free(PixelRect crop)
    {
        var (w, h) = Footprint(crop);
        LiveArea -= (long)w * h;
        return --Live == 0;
    }

    private static (int W, int H) Footprint(PixelRect crop) => (RoundUp(crop.Width) + 2 * AtlasPage.Border, RoundUp(crop.Height) + 2 * AtlasPage.Border);

    private static int RoundUp(int n) => (n + AtlasPage.Border - 1) / AtlasPage.Border * AtlasPage.Border;
}

/// <summary>
/// One buffer for laying out pixels before they go to the device, grown to the largest asked for and
/// then reused, so uploads on the drawing thread neither allocate nor touch fresh memory.
/// </summary>
public sealed class UploadBuffer
{
    private byte[] _bytes = [];

    /// <summary>At least <paramref name="length"/> bytes; what they held before is left in them.</summary>
    public byte[] Take(int length)
    {
        if (_bytes.Length < length) _bytes = GC.AllocateUninitializedArray<byte>(length);
        return _bytes;
    }
}

/// <summary>
/// Textures of emptied atlas pages kept for the next pages, up to a few: every scene change empties
/// the last scene's pages and the next scene fills new ones, and each made anew cost a software
/// renderer about a millisecond a megabyte. What a kept page held outside its pictures is never read.
/// </summary>
public sealed class SparePages<T>(int most, Func<T, long> bytesOf, Action<T> letGo) where T : class
{
    private readonly Stack<T> _kept = new();

    /// <summary>Bytes the kept pages hold on the device.</summary>
    public long Bytes { get; private set; }

    public bool Any => _kept.Count > 0;

    /// <summary>Keeps an emptied page's texture, or lets it go when enough are kept.</summary>
    public void Give(T texture)
    {
        if (_kept.Count >= most)
        {
            letGo(texture);
            return;
        }
        _kept.Push(texture);
        Bytes += bytesOf(texture);
    }

    /// <summary>A kept texture for a new page, or null when none is kept.</summary>
    public T? Take()
    {
        if (!_kept.TryPop(out var texture)) return null;
        Bytes -= bytesOf(texture);
        return texture;
    }

    /// <summary>Lets every kept texture go (the textures drawn need the room).</summary>
    public void Clear()
    {
        while (Take() is { } texture) letGo(texture);
    }
}
