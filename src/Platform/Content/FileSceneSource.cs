using System.Text.Json;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Platform.Content;

/// <summary>
/// Scenes from the content folder: scenes/scenes.json lists the scene files in build-index
/// order. Each file is read and checked once, then built afresh on every load; <see cref="PrepareAll"/>
/// checks them all at start, so a broken scene stops the game before its first frame rather than
/// leaving a child stuck when the scene's turn comes.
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
        var text = ContentFile.ReadText(listPath, SceneFileReader.MaxFileBytes, listPath, "");
        try
        {
            using var doc = JsonDocument.Parse(text);
            _files = doc.RootElement.GetProperty("scenes").EnumerateArray().Select((e, i) => Entry(e, i, listPath)).ToArray();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new ContentException(listPath, "", $"cannot read the scene list: {e.Message}");
        }
        if (_files.Length == 0) throw new ContentException(listPath, "", "the scene list is empty");
    }

    private static string Entry(JsonElement e, int index, string listPath) =>
        e.ValueKind == JsonValueKind.String && SceneFileReader.IsSafeName(e.GetString()!)
            ? e.GetString()!
            : throw new ContentException(listPath, $"scenes[{index}]", "must name a scene file inside the scenes folder");

    /// <summary>Reads and checks every scene; the first fault throws.</summary>
    public void PrepareAll()
    {
        for (var i = 0; i < _files.Length; i++) Prepare(i);
    }

    public int Count => _files.Length;

    public IScenePlan Prepare(int index)
    {
        if (!_plans.TryGetValue(index, out var plan)) _plans[index] = plan = _reader.Read(_files[index]);
        return plan;
    }
}
