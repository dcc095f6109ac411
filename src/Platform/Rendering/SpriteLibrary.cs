using PetalSalon.Platform.Content;

namespace PetalSalon.Platform.Rendering;

/// <summary>
/// Sprites by asset name ("tools/soap" is art/tools/soap.svg under the content folder). Only the
/// SVG's declared size is read here; the host rasterises the picture itself.
/// </summary>
public sealed class SpriteLibrary
{
    public const float PixelsPerUnit = 72f;

    private readonly ReadOnce<Sprite> _sprites;
    private readonly string? _artFolder;

    public SpriteLibrary(string? artFolder)
    {
        _artFolder = artFolder;
        _sprites = new ReadOnce<Sprite>(Read);
    }

    public string? ArtFolder => _artFolder;

    public string PathOf(string name) => System.IO.Path.Combine(_artFolder ?? "", name + ".svg");

    /// <summary>Adds a sprite that has no file (tests, generated shapes).</summary>
    public Sprite Define(string name, float width, float height, bool isRuntime = false)
    {
        var sprite = new Sprite(name, width, height, isRuntime);
        _sprites.Put(name, sprite);
        return sprite;
    }

    /// <summary>Safe from several threads at once (scenes are checked in parallel): each picture is read once.</summary>
    public bool TryGet(string name, out Sprite sprite)
    {
        sprite = _sprites.Get(name)!;
        return sprite is not null;
    }

    private Sprite? Read(string name)
    {
        if (_artFolder is null || !IsSafeName(name)) return null;
        var path = PathOf(name);
        if (!File.Exists(path)) return null;
        var (w, h) = SvgCheck.Read(path).Size;
        return new Sprite(name, w / PixelsPerUnit, h / PixelsPerUnit);
    }

    // Asset names come from content files: keep them inside the art folder.
    private static bool IsSafeName(string name) =>
        name.Length > 0 && !name.Contains("..") && !System.IO.Path.IsPathRooted(name) && name.IndexOf('\\') < 0;
}
