using PetalSalon.Platform.Content;

namespace PetalSalon.Platform.Scenes;

/// <summary>Where scenes come from: one plan per build index, checked whole before anything is built.</summary>
public interface ISceneSource
{
    int Count { get; }

    /// <summary>Reads and checks the scene; throws <see cref="ContentException"/> for bad content.</summary>
    IScenePlan Prepare(int index);

    /// <summary>The scenes this one's buttons can lead to, likeliest first; empty when the source does not say.</summary>
    IReadOnlyList<int> LeadsTo(int index) => [];
}

public interface IScenePlan
{
    /// <summary>Creates the scene's objects; never fails half-way, since the plan was checked.</summary>
    void Build(Engine engine);

    /// <summary>The pictures the scene names, so a host can prepare them before the scene is shown.</summary>
    IReadOnlyCollection<Rendering.Sprite> Sprites => [];

    /// <summary>The largest scale the scene's objects draw each of its pictures at; one not listed may be drawn at any size.</summary>
    IReadOnlyDictionary<string, float> DrawnScales => new Dictionary<string, float>();
}

/// <summary>Scenes by build index. A load replaces the current scene at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private int? _pending;

    internal SceneManager(Engine engine, ISceneSource? source)
    {
        _engine = engine;
        Source = source;
    }

    public ISceneSource? Source { get; }

    public int CurrentIndex { get; private set; } = -1;

    public int Count => Source?.Count ?? 0;

    /// <summary>How many scene loads have completed, for tests and measurements.</summary>
    public int LoadsDone { get; private set; }

    public void Load(int index) => _pending = index;

    /// <summary>Loads at once (used at start-up); bad content throws instead of being logged.</summary>
    public void LoadNow(int index)
    {
        var plan = Prepare(index);
        Replace(index, plan);
    }

    internal void ProcessPendingLoad()
    {
        if (_pending is not { } index) return;
        _pending = null;
        IScenePlan plan;
        try
        {
            plan = Prepare(index);
        }
        catch (ContentException e)
        {
            _engine.Log.Write($"scene {index} not loaded: {e.Message}");
            return;
        }
        Replace(index, plan);
    }

    private IScenePlan Prepare(int index)
    {
        if (Source is null || index < 0 || index >= Source.Count)
            throw new ContentException($"scene {index}", "", $"there is no scene with build index {index}");
        return Source.Prepare(index);
    }

    private void Replace(int index, IScenePlan plan)
    {
        foreach (var root in _engine.Objects.SceneRoots.ToArray()) _engine.Lifecycle.Destroy(root);
        _engine.Lifecycle.ProcessDestroyed();
        CurrentIndex = index;
        _engine.Lifecycle.BeginBatch();
        try { plan.Build(_engine); }
        finally { _engine.Lifecycle.EndBatch(); }
        LoadsDone++;
    }
}
