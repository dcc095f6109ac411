using System.Numerics;
using System.Reflection;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Platform.Content;

/// <summary>A reference from a field to another object of the scene (and optionally one of its components).</summary>
internal sealed record ObjectReference(NodePlan Node, Type? ComponentType);

internal sealed class FieldPlan
{
    public required MemberInfo Member;
    /// <summary>A ready value, or an <see cref="ObjectReference"/>, or a <see cref="BindingPlan"/>, resolved at build.</summary>
    public object? Value;
}

internal sealed record BindingPlan(NodePlan Target, string Handler);

internal sealed class ComponentPlan
{
    public required Func<Component> Make;
    public required Type Type;
    public List<FieldPlan> Fields { get; } = new();
}

internal sealed class NodePlan
{
    public required string Name;
    public required string Path;
    /// <summary>The file the object was written in, for faults found after reading.</summary>
    public required string File;
    public string Tag = "";
    public bool Active = true;
    public Vector3 Position;
    public Vector3 Euler;
    public Vector3 Scale = Vector3.One;
    public List<ComponentPlan> Components { get; } = new();
    public List<NodePlan> Children { get; } = new();
}

/// <summary>A scene file read and checked whole: building it cannot fail on content.</summary>
internal sealed class ScenePlan(List<NodePlan> roots, IReadOnlyCollection<Rendering.Sprite> sprites) : IScenePlan
{
    public List<NodePlan> Roots { get; } = roots;

    public IReadOnlyCollection<Rendering.Sprite> Sprites { get; } = sprites;

    public IReadOnlyDictionary<string, float> DrawnScales => _drawnScales ??= Content.DrawnScales.Of(Roots);

    private IReadOnlyDictionary<string, float>? _drawnScales;

    /// <summary>The names its components were found to look up, each there with what it must carry.</summary>
    public IReadOnlySet<string> LookedUp { get; set; } = new HashSet<string>();

    public void Build(Engine engine)
    {
        var objects = new Dictionary<NodePlan, SceneObject>();
        var made = new List<(Component Component, ComponentPlan Plan)>();
        foreach (var root in Roots) Create(root, null);
        foreach (var (component, plan) in made)
            foreach (var field in plan.Fields)
                Set(field.Member, component, Resolve(field.Value));

        void Create(NodePlan node, SceneObject? parent)
        {
            var obj = engine.CreateObject(node.Name, parent);
            objects[node] = obj;
            obj.Tag = node.Tag;
            obj.Transform.LocalPosition = node.Position;
            obj.Transform.LocalEulerAngles = node.Euler;
            obj.Transform.LocalScale = node.Scale;
            if (!node.Active) obj.SetActive(false);
            foreach (var plan in node.Components)
            {
                var component = obj.Add(plan.Make());
                if (component is not null) made.Add((component, plan));
            }
            foreach (var child in node.Children) Create(child, obj);
        }

        object? Resolve(object? value) => value switch
        {
            ObjectReference r when r.ComponentType is null => objects[r.Node],
            ObjectReference r => objects[r.Node].AllComponents.FirstOrDefault(c => r.ComponentType!.IsInstanceOfType(c)),
            BindingPlan b => new Toolkit.ButtonBinding(objects[b.Target], b.Handler),
            _ => value,
        };
    }

    private static void Set(MemberInfo member, object target, object? value)
    {
        if (member is PropertyInfo p) p.SetValue(target, value);
        else ((FieldInfo)member).SetValue(target, value);
    }
}
