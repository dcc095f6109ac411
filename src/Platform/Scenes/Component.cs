using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Time;

namespace PetalSalon.Platform.Scenes;

/// <summary>
/// Base of every behaviour placed on a scene object. The engine calls the On* methods;
/// a destroyed component gets no further calls.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    protected Component() => ConcreteKind = ComponentKind.Of(GetType());

    internal ComponentKind ConcreteKind { get; }

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public Engine Engine => Object.Engine;
    public string Name => Object.Name;

    internal int Sequence;
    internal bool HasCreated;
    internal bool HasStarted;
    internal bool EnableNotified;

    /// <summary>Destruction asked for: no more callbacks, removed at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Actually taken off its object.</summary>
    internal bool IsRemoved { get; set; }

    /// <summary>False for kinds an object may carry only once (a physics body).</summary>
    protected internal virtual bool AllowMultiple => true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Object is not null) Engine.Lifecycle.EnabledChanged(this); // not placed yet: nothing to tell
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Object.ActiveInHierarchy;

    /// <summary>Joins the engine subsystem that serves this kind (drawing, physics, sound).</summary>
    internal virtual void Attach() { }

    internal virtual void Detach() { }

    /// <summary>A fresh copy for cloning; kinds with buffers of their own copy them in <see cref="OnCloned"/>.</summary>
    internal Component CopyForClone()
    {
        var copy = (Component)MemberwiseClone();
        copy.Object = null!;
        copy.Sequence = 0;
        copy.HasCreated = copy.HasStarted = copy.EnableNotified = false;
        copy.IsDestroyed = copy.IsRemoved = false;
        copy.OnCloned();
        return copy;
    }

    protected virtual void OnCloned() { }

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPress() { }
    protected internal virtual void OnDrag() { }
    protected internal virtual void OnRelease() { }
    protected internal virtual void OnTriggerBegin(Collider2D other) { }
    protected internal virtual void OnTriggerStay(Collider2D other) { }
    protected internal virtual void OnTriggerEnd(Collider2D other) { }
    protected internal virtual void OnCollisionBegin(Collider2D other) { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Finds an active object by exact name; a missing one ends the calling step.</summary>
    protected SceneObject Find(string name) => Engine.Objects.Require(name);

    public Routine StartRoutine(string methodName) => Engine.Routines.Start(this, methodName);

    public Routine StartRoutine(IEnumerator<Wait> body, string name = "routine") => Engine.Routines.Start(this, body, name);

    /// <summary>Calls the named public method after a delay.</summary>
    public void Invoke(string methodName, float delay) => Engine.Calls.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float interval) =>
        Engine.Calls.Schedule(this, methodName, delay, interval);

    public void CancelInvoke() => Engine.Calls.CancelAll(this);

    public void CancelInvoke(string methodName) => Engine.Calls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Engine.Calls.IsPending(this, methodName);

    public void Destroy(Component component) => Engine.Lifecycle.Destroy(component);

    public void Destroy(SceneObject obj) => Engine.Lifecycle.Destroy(obj);

    public override string ToString() => $"{GetType().Name} on \"{Object?.Name}\"";
}
