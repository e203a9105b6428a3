namespace Korvane.Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="GameObject"/>. Lifecycle methods are
/// virtual and called by the engine in the order a game engine's scripting users expect
/// (Awake, OnEnable, Start, FixedUpdate/Update/LateUpdate, OnDisable, OnDestroy).
/// </summary>
public abstract class Component : EngineObject
{
    // Lifecycle bookkeeping; see Lifecycle.
    internal bool awoken;
    internal bool enableCalled;
    internal bool started;
    internal bool startQueued;
    internal bool inTeardown;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => GameObject?.Name ?? base.Name;
        set
        {
            if (GameObject is null) base.Name = value;
            else GameObject.Name = value;
        }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Whether this component itself is switched on; plain components always are.</summary>
    public virtual bool IsEnabledSelf => true;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enableCalled && !IsDestroyed;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Called on a fresh copy made by Instantiate after its fields were copied, before Awake.</summary>
    protected internal virtual void OnAfterCopy() { }
}
