using System.Runtime.CompilerServices;
using PetalSalon.Platform.Core;

namespace PetalSalon.Platform.Scenes;

/// <summary>A named node of the scene tree that carries a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    internal readonly List<Component> Components = new();
    private bool _activeSelf = true;

    internal SceneObject(Engine engine, string name, int id)
    {
        Engine = engine;
        Name = name;
        Id = id;
        Transform = new Transform(this);
    }

    public Engine Engine { get; }
    public int Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    internal List<SceneObject> ChildList => _children;

    /// <summary>Kept across scene loads.</summary>
    public bool IsPersistent { get; internal set; }

    /// <summary>True from the moment destruction is asked for.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
                if (!o._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (wasActive != ActiveInHierarchy) Engine.Lifecycle.ActivationChanged(this);
    }

    /// <summary>The first component of type T, or null.</summary>
    public T? Get<T>() where T : class
    {
        for (var i = 0; i < Components.Count; i++)
        {
            var c = Components[i];
            // the kind has checked that c is a T, so no second cast through the runtime's cache
            if (!c.IsRemoved && c.ConcreteKind.Is<T>(c)) return Unsafe.As<T>(c);
        }
        return null;
    }

    /// <summary>The first component of type T; a missing one ends the calling step.</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new MissingComponentException(Name, typeof(T).Name);

    public IReadOnlyList<Component> AllComponents => Components;

    public T Add<T>() where T : Component, new() => (T)Engine.Lifecycle.AddComponent(this, new T())!;

    /// <summary>Adds a component; returns null when the object refuses a second one of a single kind.</summary>
    public T? TryAdd<T>() where T : Component, new() => (T?)Engine.Lifecycle.AddComponent(this, new T());

    public Component? Add(Component component) => Engine.Lifecycle.AddComponent(this, component);

    /// <summary>Moves this object under a new parent (null for the root), keeping its world position.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"\"{Name}\" cannot be its own ancestor");
        var world = Transform.Position;
        var wasActive = ActiveInHierarchy;
        if (Parent is not null) Parent._children.Remove(this);
        else Engine.Objects.RemoveRoot(this);
        Parent = parent;
        if (parent is not null) parent._children.Add(this);
        else Engine.Objects.AddRoot(this);
        Transform.ForceDirty();
        if (keepWorldPosition) Transform.Position = world;
        if (wasActive != ActiveInHierarchy) Engine.Lifecycle.ActivationChanged(this);
    }

    internal void AttachChild(SceneObject child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    internal void DetachChild(SceneObject child) => _children.Remove(child);

    /// <summary>The object's path from its root, for messages.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Path;
}
