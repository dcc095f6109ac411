using PetalSalon.Platform.Content;

namespace PetalSalon.Game.Tools;

/// <summary>
/// One hand-held tool, all in one place: what a press, each drag frame and a release do, and
/// the objects those steps find by name, which are the handles in its fields (the content check
/// reads the same handles). A <see cref="Drag"/> on an object named as one of <see cref="Names"/>
/// runs it. Every subclass in this assembly is found when the game starts; a tool keeps no
/// state of its own, since one instance serves every object so named.
/// </summary>
internal abstract class Tool(params string[] names)
{
    public IReadOnlyList<string> Names { get; } = names;

    /// <summary>Times each drag frame runs the drag rule.</summary>
    protected virtual int DragPasses => 1;

    /// <summary>The one build index where the drag rule runs; null where it runs in every scene.</summary>
    protected virtual int? DragOnlyInScene => null;

    public virtual void Press(Drag tool) { }

    public virtual void Release(Drag tool) { }

    protected virtual void Dragged(Drag tool) { }

    public void DragFrame(Drag tool)
    {
        if (DragOnlyInScene is { } only && tool.Engine.Scenes.CurrentIndex != only) return;
        for (var pass = 0; pass < DragPasses; pass++) Dragged(tool);
    }

    public IEnumerable<Lookup> LookupsFor(string objectName) => Declared.In(this, objectName);

    private static readonly Dictionary<string, Tool> ByName = FindAll();

    /// <summary>The tool an object of this name is, if any.</summary>
    public static Tool? For(string objectName) => ByName.GetValueOrDefault(objectName);

    private static Dictionary<string, Tool> FindAll()
    {
        var byName = new Dictionary<string, Tool>(StringComparer.Ordinal);
        foreach (var type in typeof(Tool).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Tool)) && !t.IsAbstract).OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            var tool = (Tool)Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var name in tool.Names)
                if (!byName.TryAdd(name, tool))
                    throw new InvalidOperationException($"{type.Name} and {byName[name].GetType().Name} both claim the tool name \"{name}\"");
        }
        return byName;
    }
}
