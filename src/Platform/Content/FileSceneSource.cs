using System.Text.Json;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Platform.Content;

/// <summary>
/// Scenes from the content folder: scenes/scenes.json lists the scene files in build-index
/// order. Each file is read and checked once, then built afresh on every load.
/// </summary>
public sealed class FileSceneSource : ISceneSource
{
    public const string ListFile = "scenes.json";

    private readonly SceneFileReader _reader;
    private readonly string[] _files;
    private readonly Dictionary<int, IScenePlan> _plans = new();

    public FileSceneSource(string sceneFolder, ComponentRegistry registry, SpriteLibrary sprites, SoundLibrary sounds)
    {
        _reader = new SceneFileReader(sceneFolder, registry, sprites, sounds);
        var listPath = Path.Combine(sceneFolder, ListFile);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(listPath));
            _files = doc.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).ToArray();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new ContentException(listPath, "", $"cannot read the scene list: {e.Message}");
        }
    }

    public int Count => _files.Length;

    public IScenePlan Prepare(int index)
    {
        if (!_plans.TryGetValue(index, out var plan)) _plans[index] = plan = _reader.Read(_files[index]);
        return plan;
    }
}
