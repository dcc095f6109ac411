using System.Reflection;
using PetalSalon.Platform.Physics;

namespace PetalSalon.Platform.Scenes;

internal enum Callback : byte { Create, Enable, Disable, Start, Frame, Press, Drag, Release, Destroyed }

internal enum Contact : byte { TriggerBegin, TriggerStay, TriggerEnd, CollisionBegin }

/// <summary>
/// Adds and removes components and objects, and calls their lifecycle methods in order:
/// creation at once (batched for a scene load or clone), start before the first frame,
/// removal at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly List<Component> _frameReceivers = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<Component> _destroyQueue = new();
    private readonly List<SceneObject> _objectDestroyQueue = new();
    private readonly List<Component> _batchCreated = new();
    private int _batchDepth;
    private int _sequence;

    public Lifecycle(Engine engine) => _engine = engine;

    public int PendingDestroyCount => _destroyQueue.Count + _objectDestroyQueue.Count;

    public Component? AddComponent(SceneObject obj, Component component)
    {
        if (obj.IsDestroyed) return null;
        if (!component.AllowMultiple)
        {
            foreach (var existing in obj.Components)
                if (!existing.IsRemoved && existing.GetType() == component.GetType())
                {
                    _engine.Log.WriteOnce($"refused a second {component.GetType().Name} on \"{obj.Name}\"");
                    return null;
                }
        }
        component.Object = obj;
        component.Sequence = ++_sequence;
        obj.Components.Add(component);
        if (Overrides(component.GetType(), nameof(Component.OnFrame))) _frameReceivers.Add(component);
        component.Attach();
        if (_batchDepth > 0) _batchCreated.Add(component);
        else Create(component);
        return component;
    }

    /// <summary>Defers creation callbacks until every object of the batch exists.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0) return;
        var created = _batchCreated.ToArray();
        _batchCreated.Clear();
        foreach (var c in created)
        {
            c.HasCreated = true;
            if (!c.IsDestroyed) Deliver(c, Callback.Create);
        }
        foreach (var c in created) Refresh(c);
    }

    private void Create(Component c)
    {
        c.HasCreated = true;
        Deliver(c, Callback.Create);
        Refresh(c);
    }

    /// <summary>Brings the enable state and start queue in line with the component's activity.</summary>
    private void Refresh(Component c)
    {
        if (!c.HasCreated || c.IsDestroyed) return;
        var live = c.IsActiveAndEnabled;
        if (live != c.EnableNotified)
        {
            c.EnableNotified = live;
            Deliver(c, live ? Callback.Enable : Callback.Disable);
        }
        if (live && !c.HasStarted && !_pendingStart.Contains(c)) _pendingStart.Add(c);
    }

    public void EnabledChanged(Component c) => Refresh(c);

    public void ActivationChanged(SceneObject root)
    {
        RefreshTree(root);

        void RefreshTree(SceneObject o)
        {
            foreach (var c in o.Components.ToArray()) Refresh(c);
            foreach (var child in o.ChildList.ToArray())
                if (child.ActiveSelf) RefreshTree(child);
        }
    }

    /// <summary>Start callbacks for every component that is live and not yet started, including ones added by starts.</summary>
    public void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBatch)
            {
                if (c.HasStarted || !c.IsActiveAndEnabled) continue;
                c.HasStarted = true;
                Deliver(c, Callback.Start);
            }
            _startBatch.Clear();
        }
    }

    public void RunFrame()
    {
        var count = _frameReceivers.Count; // components added now get their first frame next time
        for (var i = 0; i < count; i++)
        {
            var c = _frameReceivers[i];
            if (c.HasStarted && c.IsActiveAndEnabled) Deliver(c, Callback.Frame);
        }
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        _destroyQueue.Add(c);
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        MarkDestroyed(obj);
        _objectDestroyQueue.Add(obj);

        void MarkDestroyed(SceneObject o)
        {
            o.IsDestroyed = true;
            foreach (var c in o.Components)
                if (!c.IsDestroyed) { c.IsDestroyed = true; _destroyQueue.Add(c); }
            foreach (var child in o.ChildList) MarkDestroyed(child);
        }
    }

    /// <summary>Takes destroyed components and objects out of the scene; runs at the end of the frame.</summary>
    public void ProcessDestroyed()
    {
        if (_destroyQueue.Count == 0 && _objectDestroyQueue.Count == 0) return;
        // Index loops: a destroyed callback may ask for more destruction, carried out in this pass too.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var c = _destroyQueue[i];
            c.IsRemoved = true;
            c.Detach();
            _engine.Drawing.ForgetNext(c);
            c.Object.Components.Remove(c);
            Deliver(c, Callback.Destroyed);
        }
        _destroyQueue.Clear();
        for (var i = 0; i < _objectDestroyQueue.Count; i++)
        {
            var o = _objectDestroyQueue[i];
            _engine.Tweens.RemoveTree(o);
            if (o.Parent is not null) o.Parent.DetachChild(o);
            else _engine.Objects.RemoveRoot(o);
        }
        _objectDestroyQueue.Clear();
        _frameReceivers.RemoveAll(static c => c.IsRemoved);
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>Copies an object with its children and components; references inside the copy point into the copy.</summary>
    public SceneObject Clone(SceneObject original, SceneObject? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        BeginBatch();
        var root = CopyTree(original, parent);
        foreach (var c in copies) Remap(c, map);
        EndBatch();
        return root;

        SceneObject CopyTree(SceneObject o, SceneObject? under)
        {
            var copy = _engine.Objects.Create(o.Name, under);
            map[o] = copy;
            copy.Tag = o.Tag;
            copy.Transform.LocalPosition = o.Transform.LocalPosition;
            copy.Transform.LocalEulerAngles = o.Transform.LocalEulerAngles;
            copy.Transform.LocalScale = o.Transform.LocalScale;
            if (!o.ActiveSelf) copy.SetActive(false);
            foreach (var c in o.Components)
            {
                if (c.IsRemoved) continue;
                var cc = c.CopyForClone();
                map[c] = cc;
                copies.Add(cc);
                AddComponent(copy, cc);
            }
            foreach (var child in o.ChildList) CopyTree(child, copy);
            return copy;
        }
    }

    private static readonly Dictionary<Type, FieldInfo[]> ReferenceFields = new();

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        var type = c.GetType();
        FieldInfo[] fields;
        lock (ReferenceFields)
        {
            if (!ReferenceFields.TryGetValue(type, out fields!))
            {
                var list = new List<FieldInfo>();
                for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                    list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                        .Where(f => typeof(SceneObject).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType)));
                ReferenceFields[type] = fields = list.ToArray();
            }
        }
        foreach (var f in fields)
            if (f.GetValue(c) is { } value && map.TryGetValue(value, out var replacement)) f.SetValue(c, replacement);
    }

    public void Deliver(Component c, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Create: c.OnCreate(); break;
                case Callback.Enable: c.OnEnable(); break;
                case Callback.Disable: c.OnDisable(); break;
                case Callback.Start: c.OnStart(); break;
                case Callback.Frame: c.OnFrame(); break;
                case Callback.Press: c.OnPress(); break;
                case Callback.Drag: c.OnDrag(); break;
                case Callback.Release: c.OnRelease(); break;
                case Callback.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            _engine.ReportFailure(c, CallbackName(callback), e);
        }
    }

    public void Deliver(Component c, Contact contact, Collider2D other)
    {
        try
        {
            switch (contact)
            {
                case Contact.TriggerBegin: c.OnTriggerBegin(other); break;
                case Contact.TriggerStay: c.OnTriggerStay(other); break;
                case Contact.TriggerEnd: c.OnTriggerEnd(other); break;
                case Contact.CollisionBegin: c.OnCollisionBegin(other); break;
            }
        }
        catch (Exception e)
        {
            _engine.ReportFailure(c, contact.ToString(), e);
        }
    }

    /// <summary>Calls a pointer or contact method on every live component of the object.</summary>
    public void DeliverToObject(SceneObject o, Callback callback)
    {
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsActiveAndEnabled && c.HasStarted) Deliver(c, callback);
        }
    }

    public void DeliverToObject(SceneObject o, Contact contact, Collider2D other)
    {
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsActiveAndEnabled && c.HasStarted) Deliver(c, contact, other);
        }
    }

    private static string CallbackName(Callback cb) => cb switch
    {
        Callback.Create => "creation",
        Callback.Enable => "enable",
        Callback.Disable => "disable",
        Callback.Start => "start",
        Callback.Frame => "frame",
        Callback.Press => "press",
        Callback.Drag => "drag",
        Callback.Release => "release",
        _ => "destroy",
    };

    private static readonly Dictionary<(Type, string), bool> OverrideCache = new();

    private static bool Overrides(Type type, string method)
    {
        lock (OverrideCache)
        {
            if (!OverrideCache.TryGetValue((type, method), out var result))
            {
                var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
                OverrideCache[(type, method)] = result = m is not null && m.DeclaringType != typeof(Component);
            }
            return result;
        }
    }
}
