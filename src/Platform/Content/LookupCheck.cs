using PetalSalon.Platform.Rendering;

namespace PetalSalon.Platform.Content;

/// <summary>
/// Holds a read scene to its components' <see cref="Lookup"/> tables: every object a component
/// finds by name is there and carries what it needs, including the objects that a kind added at
/// run time (a tool's drag) will look up, and every counting rule finds as many objects as it
/// counts to.
/// </summary>
internal sealed class LookupCheck(ComponentRegistry registry, string sceneFile, Dictionary<string, List<NodePlan>> byName)
{
    /// <summary>The names the scene was held to.</summary>
    public HashSet<string> Names { get; } = new(StringComparer.Ordinal);

    public void Run(IEnumerable<NodePlan> nodes)
    {
        foreach (var node in nodes)
        {
            foreach (var component in node.Components) Check(node, component.Type, component, []);
            Run(node.Children);
        }
    }

    private void Check(NodePlan node, Type kind, ComponentPlan? component, HashSet<(Type, string)> seen)
    {
        if (!seen.Add((kind, node.Name))) return;
        foreach (var row in registry.LookupsOf(kind, node.Name))
        {
            if (row.InStage is { } stage && !byName.ContainsKey(stage)) continue;
            if (row.AtLeast > 0)
            {
                Count(node, kind, row);
                continue;
            }
            var target = row.ByField ? FieldTarget(node, kind, component, row.Name) : Named(node, kind, row.Name);
            Names.Add(target.Name);
            foreach (var needed in row.Carries)
                if (!target.Components.Exists(c => needed.IsAssignableFrom(c.Type)))
                    throw new ContentException(node.File, node.Path, $"{kind.Name} needs a {needed.Name} on \"{target.Path}\"");
            foreach (var added in row.Adds) Check(target, added, null, seen);
        }
    }

    private void Count(NodePlan node, Type kind, Lookup row)
    {
        var found = byName.Values.SelectMany(list => list).Count(n => n.Tag == row.Name && row.Carries.All(needed => Carries(n, needed)));
        if (found >= row.AtLeast) return;
        var what = row.Carries.Length == 0 ? "" : $" with a {string.Join(" and a ", row.Carries.Select(t => t.Name))}";
        throw new ContentException(sceneFile, node.Path,
            $"{kind.Name}'s {row.Rule} needs {row.AtLeast} {(row.AtLeast == 1 ? "object" : "objects")} tagged \"{row.Name}\"{what}, and the scene has {found}: it could never be finished");
    }

    /// <summary>A sprite kind counts only with a picture set: an object nobody can see cannot be touched on purpose.</summary>
    private static bool Carries(NodePlan node, Type needed) =>
        node.Components.Exists(c => needed.IsAssignableFrom(c.Type)
                                    && (!typeof(SpriteDrawer).IsAssignableFrom(c.Type) || c.Fields.Exists(f => f.Member.Name == nameof(SpriteDrawer.Sprite) && f.Value is not null)));

    private NodePlan Named(NodePlan node, Type kind, string name) =>
        byName.TryGetValue(name, out var list)
            ? list[0]
            : throw new ContentException(node.File, node.Path, $"{kind.Name} looks up \"{name}\", which the scene lacks");

    private static NodePlan FieldTarget(NodePlan node, Type kind, ComponentPlan? component, string field) =>
        component?.Fields.Find(f => f.Member.Name == field)?.Value is ObjectReference r
            ? r.Node
            : throw new ContentException(node.File, node.Path, $"{kind.Name}.{field} must name an object");
}
