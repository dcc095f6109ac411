
namespace PetalSalon.Platform.Rendering;

/// <summary>
/// Sprites by asset name ("tools/soap" is art/tools/soap.svg under the content folder). Only the
/// SVG's declared size is read here; the host rasterises the picture itself.
/// </summary>
public sealed class SpriteLibrary
{
    public const float PixelsPerUnit = 72f;

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly string? _artFolder;

    public SpriteLibrary(string? artFolder) => _artFolder = artFolder;

    public string? ArtFolder => _artFolder;

    public string PathOf(string name) => System.IO.Path.Combine(_artFolder ?? "", name + ".svg");

    /// <summary>Adds a sprite that has no file (tests, generated shapes).</summary>
    public Sprite Define(string name, float width, float height, bool isRuntime = false)
    {
        var sprite = new Sprite(name, width, height, isRuntime);
        _sprites[name] = sprite;
        return sprite;
    }

    public bool TryGet(string name, out Sprite sprite)
    {
        if (_sprites.TryGetValue(name, out sprite!)) return true;
        if (_artFolder is null || !IsSafeName(name)) return false;
        var path = PathOf(name);
        if (!File.Exists(path)) return false;
        var (w, h) = ReadSize(path);
        sprite = Define(name, w / PixelsPerUnit, h / PixelsPerUnit);
        return true;
    }

    public IEnumerable<Sprite> Loaded => _sprites.Values;

    // Asset names come from content files: keep them inside the art folder.
    private static bool IsSafeName(string name) =>
        name.Length > 0 && !name.Contains("..") && !System.IO.Path.IsPathRooted(name) && name.IndexOf('\\') < 0;

    private static (float W, float H) ReadSize(string path) => SvgCheck.Read(path).Size;
}
