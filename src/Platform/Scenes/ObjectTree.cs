using PetalSalon.Platform.Core;

namespace PetalSalon.Platform.Scenes;

/// <summary>The roots of the loaded scene and of the objects kept across loads, and lookups over them.</summary>
public sealed class ObjectTree
{
    private readonly Engine _engine;
    internal readonly List<SceneObject> SceneRoots = new();
    internal readonly List<SceneObject> PersistentRoots = new();
    private int _nextId = 1;

    internal ObjectTree(Engine engine) => _engine = engine;

    public IReadOnlyList<SceneObject> Roots => SceneRoots;

    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(_engine, name, _nextId++);
        if (parent is null) SceneRoots.Add(obj);
        else parent.AttachChild(obj);
        return obj;
    }

    /// <summary>The first active object with exactly this name, in hierarchy order; persistent ones after the scene's.</summary>
    public SceneObject? Find(string name)
    {
        return FindIn(SceneRoots, name) ?? FindIn(PersistentRoots, name);

        static SceneObject? FindIn(List<SceneObject> list, string name)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var o = list[i];
                if (!o.ActiveSelf) continue;
                if (string.Equals(o.Name, name, StringComparison.Ordinal)) return o;
                var hit = FindIn(o.ChildList, name);
                if (hit is not null) return hit;
            }
            return null;
        }
    }

    /// <summary>Like <see cref="Find"/>, but a missing object ends the calling step.</summary>
    public SceneObject Require(string name)
    {
        Asked?.Invoke(name);
        return Find(name) ?? throw new MissingObjectException(name);
    }

    /// <summary>Told each name that <see cref="Require"/> is asked for, so a test can hold what the code looks up to what the content check knew of.</summary>
    internal Action<string>? Asked;

    /// <summary>Every object with the name, active or not (for tools and tests).</summary>
    public SceneObject? FindAnyState(string name)
    {
        SceneObject? hit = null;
        Visit(o => { if (hit is null && o.Name == name) hit = o; });
        return hit;
    }

    /// <summary>All active objects with the tag, in hierarchy order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        VisitActive(o => { if (o.Tag == tag) found.Add(o); });
        return found;
    }

    /// <summary>Called for each object of a walk with state kept by the caller, so a static lambda walks without allocating.</summary>
    public delegate void Visitor<TState>(SceneObject o, ref TState state);

    public void Visit(Action<SceneObject> visit) => Visit(ref visit, static (SceneObject o, ref Action<SceneObject> v) => v(o));

    public void VisitActive(Action<SceneObject> visit) => VisitActive(ref visit, static (SceneObject o, ref Action<SceneObject> v) => v(o));

    public void Visit<TState>(ref TState state, Visitor<TState> visit)
    {
        Walk(SceneRoots, ref state, visit, activeOnly: false);
        Walk(PersistentRoots, ref state, visit, activeOnly: false);
    }

    /// <summary>Every active object in hierarchy order, persistent ones after the scene's.</summary>
    public void VisitActive<TState>(ref TState state, Visitor<TState> visit)
    {
        Walk(SceneRoots, ref state, visit, activeOnly: true);
        Walk(PersistentRoots, ref state, visit, activeOnly: true);
    }

    /// <summary>The object itself and its descendants, depth first; inactive branches skipped when asked.</summary>
    public static void Walk(SceneObject root, Action<SceneObject> visit, bool activeOnly) =>
        Walk(root, ref visit, static (SceneObject o, ref Action<SceneObject> v) => v(o), activeOnly);

    public static void Walk<TState>(SceneObject root, ref TState state, Visitor<TState> visit, bool activeOnly)
    {
        if (activeOnly && !root.ActiveSelf) return;
        visit(root, ref state);
        var children = root.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], ref state, visit, activeOnly);
    }

    private static void Walk<TState>(List<SceneObject> roots, ref TState state, Visitor<TState> visit, bool activeOnly)
    {
        for (var i = 0; i < roots.Count; i++) Walk(roots[i], ref state, visit, activeOnly);
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (!SceneRoots.Remove(o)) PersistentRoots.Remove(o);
    }

    internal void AddRoot(SceneObject o) => (o.IsPersistent ? PersistentRoots : SceneRoots).Add(o);

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        if (o.Parent is not null) o.SetParent(null);
        if (o.IsPersistent) return;
        SceneRoots.Remove(o);
        o.IsPersistent = true;
        PersistentRoots.Add(o);
    }
}
