namespace PetalSalon.Platform.Core;

/// <summary>
/// Thrown by lookups that a step cannot do without. The engine catches it around every
/// handler, routine step and delayed call: the step ends there and the game goes on.
/// </summary>
public abstract class MissingThingException(string message) : Exception(message);

public sealed class MissingObjectException(string name)
    : MissingThingException($"missing object \"{name}\"")
{
    public string ObjectName { get; } = name;
}

public sealed class MissingComponentException(string objectName, string componentType)
    : MissingThingException($"missing component {componentType} on \"{objectName}\"")
{
    public string ObjectName { get; } = objectName;
    public string ComponentType { get; } = componentType;
}

public sealed class MissingMethodException(string typeName, string method)
    : MissingThingException($"missing method {method} on {typeName}");
