namespace PetalSalon.Platform.Content;

/// <summary>
/// Holds a read scene to its components' <see cref="Lookup"/> tables: every object a component
/// finds by name is there and carries what it needs, including the objects that a kind added at
/// run time (a tool's drag) will look up.
/// </summary>
internal sealed class LookupCheck(ComponentRegistry registry, Dictionary<string, List<NodePlan>> byName)
{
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
            var target = row.ByField ? FieldTarget(node, kind, component, row.Name) : Named(node, kind, row.Name);
            foreach (var needed in row.Carries)
                if (!target.Components.Exists(c => needed.IsAssignableFrom(c.Type)))
                    throw new ContentException(node.File, node.Path, $"{kind.Name} needs a {needed.Name} on \"{target.Path}\"");
            foreach (var added in row.Adds) Check(target, added, null, seen);
        }
    }

    private NodePlan Named(NodePlan node, Type kind, string name) =>
        byName.TryGetValue(name, out var list)
            ? list[0]
            : throw new ContentException(node.File, node.Path, $"{kind.Name} looks up \"{name}\", which the scene lacks");

    private static NodePlan FieldTarget(NodePlan node, Type kind, ComponentPlan? component, string field) =>
        component?.Fields.Find(f => f.Member.Name == field)?.Value is ObjectReference r
            ? r.Node
            : throw new ContentException(node.File, node.Path, $"{kind.Name}.{field} must name an object");
}
