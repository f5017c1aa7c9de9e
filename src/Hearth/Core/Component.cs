namespace Hearth;

/// <summary>
/// A piece of a <see cref="GameObject"/>. Lifecycle, in order: creation (<see cref="Awake"/>, when the object is
/// first active), enable, first activation (scripts' Start, before their first frame update), per-frame and
/// per-physics-step calls, disable, destroy. See docs/architecture.md for the frame order.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject? owner;
    internal bool awoken;
    internal bool pendingConstruction;

    public GameObject GameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform Transform => GameObject.Transform;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Called once, when the component first exists on an active object.</summary>
    protected virtual void Awake() { }

    /// <summary>Called once when the component is destroyed, if it was ever created (awoken).</summary>
    protected virtual void OnDestroy() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public override string ToString() => owner is null ? GetType().Name : $"{GetType().Name} on '{owner.Name}'";
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    internal bool enabled = true;
    // True between an OnEnable and its matching OnDisable.
    internal bool enableNotified;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            var engine = owner?.engine;
            if (engine is null) return;
            if (value) engine.EnableIfReady(this);
            else engine.DisableIfNotified(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, created and not destroyed.</summary>
    public bool IsActiveAndEnabled => enableNotified && !IsDestroyed;

    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }

    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeOnDisable() => OnDisable();
}
