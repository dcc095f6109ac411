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

    /// <summary>The object a reference field points at will get these kinds added.</summary>
    public static Lookup Field(string field, params Type[] adds) => new(field) { ByField = true, Adds = adds };

    /// <summary>Rows that hold only in the stage with an object of this name.</summary>
    public static IEnumerable<Lookup> InStageOf(string stage, params Lookup[] rows) => rows.Select(row => row with { InStage = stage });

    /// <summary>The same rows for several names.</summary>
    public static IEnumerable<Lookup> Each(IEnumerable<string> names, params Type[] carries) => names.Select(n => new Lookup(n, carries));
}

/// <summary>A component kind that finds scene objects by name; its table sits beside the code that uses the names.</summary>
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
