using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Platform.Content;

/// <summary>
/// An object that a component kind finds by name while the game runs, and the components it
/// must carry there. The content check holds every scene to these rows before the first frame,
/// so a scene that lacks one fails at start instead of leaving a stage that cannot be finished.
/// </summary>
public sealed record Lookup(string Name, params Type[] Carries)
{
    /// <summary>Kinds added to the object at run time (a tool's drag); their own rows are checked for it too.</summary>
    public Type[] Adds { get; init; } = [];

    /// <summary>When set, the row holds only in a scene that has an object of this name (the stage it serves).</summary>
    public string? InStage { get; init; }

    /// <summary>The row names the object that a reference field of the component points at, not a fixed name.</summary>
    public bool ByField { get; init; }

    /// <summary>Above 0, the row counts objects tagged <see cref="Name"/> instead of finding one, and the scene needs this many.</summary>
    public int AtLeast { get; init; }

    /// <summary>What a counting row is for, as its error says it.</summary>
    public string? Rule { get; init; }

    /// <summary>The object a reference field points at will get these kinds added.</summary>
    public static Lookup Field(string field, params Type[] adds) => new(field) { ByField = true, Adds = adds };

    /// <summary>A rule that counts objects by tag up to a threshold: the scene needs that many, each carrying what the rule touches.</summary>
    public static Lookup Counted(string rule, string tag, int atLeast, params Type[] carries) =>
        new(tag, carries) { AtLeast = atLeast, Rule = rule };

    /// <summary>Rows that hold only in the stage with an object of this name.</summary>
    public static IEnumerable<Lookup> InStageOf(string stage, params IEnumerable<Lookup> rows) => rows.Select(row => row with { InStage = stage });

    /// <summary>The same rows for several names.</summary>
    public static IEnumerable<Lookup> Each(IEnumerable<string> names, params Type[] carries) => names.Select(n => new Lookup(n, carries));
}

/// <summary>
/// A handle on an object the code finds by name. The code reaches the object only through its
/// handle, and the content check reads the handle's row, so the name is written once.
/// </summary>
public interface INamed
{
    /// <summary>The row that holds for a component on an object named <paramref name="objectName"/>.</summary>
    Lookup RowFor(string objectName);
}

/// <summary>An object found by name for itself: its transform, or a component added or taken away at run time.</summary>
public sealed record Named(string Name) : INamed
{
    public SceneObject In(ObjectTree objects) => objects.Require(Name);

    public Lookup Row => new(Name);

    public Lookup RowFor(string objectName) => Row;
}

/// <summary>An object found by name for the component of kind <typeparamref name="T"/> it carries.</summary>
public sealed record Named<T>(string Name) : INamed where T : class
{
    public T In(ObjectTree objects) => objects.Require(Name).Require<T>();

    public Lookup Row => new(Name, typeof(T));

    public Lookup RowFor(string objectName) => Row;
}

/// <summary>The object the code runs on, found again by its name: for a rule that several objects share.</summary>
public sealed record Own : INamed
{
    public SceneObject ByName(ObjectTree objects, string ownName) => objects.Require(ownName);

    public Lookup RowFor(string objectName) => new(objectName);
}

/// <summary>The component of kind <typeparamref name="T"/> on the object the code runs on, found by its name or taken from itself.</summary>
public sealed record Own<T> : INamed where T : class
{
    public T ByName(ObjectTree objects, string ownName) => objects.Require(ownName).Require<T>();

    public T Of(SceneObject self) => self.Require<T>();

    public Lookup RowFor(string objectName) => new(objectName, typeof(T));
}

/// <summary>Components of these kinds that the code adds to its own object at run time: their own rows hold for that object too.</summary>
public sealed record AddsToOwn(params Type[] Kinds) : INamed
{
    public Lookup RowFor(string objectName) => new(objectName) { Adds = Kinds };
}

/// <summary>
/// The rows of the handles a declaration holds: every <see cref="INamed"/> reachable from its
/// fields, through arrays, lists, dictionaries, tuples and records, and the rows of any
/// <see cref="Lookup"/> held directly.
/// </summary>
public static class Declared
{
    private static readonly Dictionary<Type, object[]> StaticHandles = new();

    /// <summary>The rows of the handles in a kind's static fields.</summary>
    public static IEnumerable<Lookup> InStaticsOf(Type kind, string objectName)
    {
        object[] handles;
        lock (StaticHandles)
            if (!StaticHandles.TryGetValue(kind, out handles!))
                StaticHandles[kind] = handles = Handles(kind.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Select(f => f.GetValue(null))).ToArray();
        return Rows(handles, objectName);
    }

    private static readonly ConditionalWeakTable<object, object[]> InstanceHandles = new();

    /// <summary>The rows of the handles in an object's fields, its base classes' included; the object's fields must not change.</summary>
    public static IEnumerable<Lookup> In(object declaration, string objectName) =>
        Rows(InstanceHandles.GetValue(declaration, d => Handles(InstanceFields(d)).ToArray()), objectName);

    private static IEnumerable<Lookup> Rows(IEnumerable<object> handles, string objectName) =>
        handles.Select(h => h is INamed named ? named.RowFor(objectName) : (Lookup)h);

    private static IEnumerable<object> Handles(IEnumerable<object?> roots)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var found = new List<object>();
        foreach (var root in roots) Walk(root, seen, found);
        return found;
    }

    private static void Walk(object? value, HashSet<object> seen, List<object> found)
    {
        if (value is null or string or Delegate || value.GetType().IsPrimitive || value.GetType().IsEnum) return;
        if (!value.GetType().IsValueType && !seen.Add(value)) return;
        switch (value)
        {
            case INamed or Lookup: found.Add(value); return;
            case IDictionary dictionary: foreach (var item in dictionary.Values) Walk(item, seen, found); return;
            case IEnumerable items: foreach (var item in items) Walk(item, seen, found); return;
            case ITuple tuple: for (var i = 0; i < tuple.Length; i++) Walk(tuple[i], seen, found); return;
        }
        if (IsRecord(value.GetType()))
            foreach (var item in InstanceFields(value)) Walk(item, seen, found);
    }

    private static IEnumerable<object?> InstanceFields(object holder)
    {
        for (var type = holder.GetType(); type is not null && type != typeof(object); type = type.BaseType)
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return field.GetValue(holder);
    }

    private static bool IsRecord(Type type) => type.GetMethod("PrintMembers", BindingFlags.Instance | BindingFlags.NonPublic) is not null;
}

/// <summary>
/// A component kind with lookups that depend on the object it sits on, the stage it serves or
/// its reference fields, besides the handles in its static fields.
/// </summary>
public interface IFindsByName
{
    /// <summary>The objects a component of this kind looks up when it sits on an object named <paramref name="objectName"/>.</summary>
    static abstract IEnumerable<Lookup> LookupsFor(string objectName);
}

/// <summary>A number field's allowed range; the content check refuses values outside it.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class BoundedAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;

    /// <summary>Sorting orders are packed into 16 bits of the draw key.</summary>
    public const double OrderMin = short.MinValue, OrderMax = short.MaxValue;
}
