using System.Text.Json;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Platform.Content;

/// <summary>
/// Scenes from the content folder: scenes/scenes.json lists the scene files in build-index
/// order, each a file name or <c>{"file": …, "leadsTo": [indices]}</c> naming the scenes its
/// buttons can lead to, so a host can prepare those ahead. Each file is read and checked once, then built afresh on every load; <see cref="PrepareAll"/>
/// checks them all at start, so a broken scene stops the game before its first frame rather than
/// leaving a child stuck when the scene's turn comes.
/// </summary>
public sealed class FileSceneSource : ISceneSource
{
    public const string ListFile = "scenes.json";

    private static readonly KnownKeys ListKeys = new("scenes");
    private static readonly KnownKeys EntryKeys = new("file", "leadsTo");

    private readonly Func<SceneFileReader> _newReader;
    private readonly string[] _files;
    private readonly int[][] _leadsTo;
    private readonly Dictionary<int, IScenePlan> _plans = new();

    public FileSceneSource(string sceneFolder, ComponentRegistry registry, SpriteLibrary sprites, SoundLibrary sounds)
    {
        _newReader = () => new SceneFileReader(sceneFolder, registry, sprites, sounds);
        var listPath = Path.Combine(sceneFolder, ListFile);
        var text = ContentFile.ReadText(listPath, SceneFileReader.MaxFileBytes, listPath, "");
        try
        {
            using var doc = JsonText.Parse(text, listPath);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) ListKeys.Check(doc.RootElement, listPath, "");
            var entries = doc.RootElement.GetProperty("scenes").EnumerateArray().Select((e, i) => Entry(e, i, listPath)).ToArray();
            _files = entries.Select(e => e.File).ToArray();
            _leadsTo = entries.Select(e => e.LeadsTo).ToArray();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new ContentException(listPath, "", $"cannot read the scene list: {e.Message}");
        }
        if (_files.Length == 0) throw new ContentException(listPath, "", "the scene list is empty");
        for (var i = 0; i < _leadsTo.Length; i++)
            foreach (var to in _leadsTo[i])
                if (to < 0 || to >= _files.Length)
                    throw new ContentException(listPath, $"scenes[{i}].leadsTo", $"there is no scene with build index {to}");
    }

    private static (string File, int[] LeadsTo) Entry(JsonElement e, int index, string listPath)
    {
        var at = $"scenes[{index}]";
        if (e.ValueKind == JsonValueKind.String) return (FileName(e, at, listPath), []);
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("file", out var file))
            throw new ContentException(listPath, at, "must be a scene file name or {\"file\": …, \"leadsTo\": […]}");
        EntryKeys.Check(e, listPath, at);
        if (!e.TryGetProperty("leadsTo", out var leadsTo)) return (FileName(file, at, listPath), []);
        if (leadsTo.ValueKind != JsonValueKind.Array || leadsTo.EnumerateArray().Any(i => i.ValueKind != JsonValueKind.Number || !i.TryGetInt32(out _)))
            throw new ContentException(listPath, $"{at}.leadsTo", "must be a list of build indices");
        return (FileName(file, at, listPath), leadsTo.EnumerateArray().Select(i => i.GetInt32()).ToArray());
    }

    private static string FileName(JsonElement e, string at, string listPath) =>
        e.ValueKind == JsonValueKind.String && SceneFileReader.IsSafeName(e.GetString()!)
            ? e.GetString()!
            : throw new ContentException(listPath, at, "must name a scene file inside the scenes folder");

    public IReadOnlyList<int> LeadsTo(int index) => index >= 0 && index < _leadsTo.Length ? _leadsTo[index] : [];

    /// <summary>
    /// Reads and checks every scene, several at once (each with a reader of its own); the fault
    /// thrown is the one reading them in order would have met first.
    /// </summary>
    /// <param name="checkedScene">Told each scene that passed as soon as it has, on the thread that read it, while others are still being read.</param>
    public void PrepareAll(Action<int, IScenePlan>? checkedScene = null)
    {
        var plans = new IScenePlan?[_files.Length];
        var faults = new System.Runtime.ExceptionServices.ExceptionDispatchInfo?[_files.Length];
        Parallel.For(0, _files.Length, i =>
        {
            if (Prepared(i) is null)
                try { plans[i] = _newReader().Read(_files[i]); }
                catch (Exception e) { faults[i] = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
            if (plans[i] is { } plan) checkedScene?.Invoke(i, plan);
        });
        for (var i = 0; i < _files.Length; i++)
        {
            faults[i]?.Throw();
            if (plans[i] is { } plan) Keep(i, plan);
        }
    }

    /// <summary>
    /// Checks the start scene at once, and gives back the check of the others, to be started when
    /// the caller likes (a window: behind its first frame); it runs in the background and fails with
    /// the fault <see cref="PrepareAll"/> would have thrown.
    /// </summary>
    public Func<Task> PrepareStartThenRest(int start, Action<int, IScenePlan>? checkedScene = null)
    {
        checkedScene?.Invoke(start, Prepare(start));
        return () => Task.Run(() => PrepareAll());
    }

    public int Count => _files.Length;

    public IScenePlan Prepare(int index) => Prepared(index) ?? Keep(index, _newReader().Read(_files[index]));

    // Plans are asked for by the game while the background check may be adding them.
    private IScenePlan? Prepared(int index)
    {
        lock (_plans) return _plans.GetValueOrDefault(index);
    }

    private IScenePlan Keep(int index, IScenePlan plan)
    {
        lock (_plans) return _plans.TryAdd(index, plan) ? plan : _plans[index];
    }
}
