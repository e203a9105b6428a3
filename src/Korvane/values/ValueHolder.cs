using Korvane.Engine;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// Keeps the named variables of one scene object and is the bus on which their changes are announced:
/// by the variable's name with the new value, then "ValueChanged" with the name. The variables are the
/// entries of <see cref="scope"/> and the value components on this object and its active descendants,
/// each named by its object's name.
/// </summary>
public partial class ValueHolder : VUKEventManager
{
    private const string DotWarning = "Using dot notation to reference through values on Value Holders is not currently supported.";

    private static ValueHolder? globalValueHolder;

    /// <summary>Where the holder is saved; <see cref="StorageLevel.None"/> means it is not.</summary>
    public StorageLevel storageLevel = StorageLevel.None;

    /// <summary>The holder's own storage key, the last folder of its save path.</summary>
    public string? storageKey;

    /// <summary>The variables stored by name.</summary>
    [NonSerializedField] public Dictionary<string, IVUKValue> scope = new();

    /// <summary>A holder whose storage settings and child objects are copied when this object is created.</summary>
    public ValueHolder? template;

    /// <summary>The one subscription through which changes queue saves.</summary>
    private EventSubscription? subscription;

    static ValueHolder()
    {
        EngineLoop.Resetting += static () => globalValueHolder = null;
    }

    /// <summary>
    /// The holder of the global variables: the one installed by <see cref="SetAsGlobal"/> while it lives,
    /// else a holder on a new object named "Globals", kept across scene loads. Never null.
    /// </summary>
    public static ValueHolder Globals
    {
        get
        {
            if (globalValueHolder.Exists()) return globalValueHolder;
            var obj = new GameObject("Globals");
            var holder = obj.AddComponent<ValueHolder>();
            if (Application.IsPlaying) DontDestroyOnLoad(obj);
            globalValueHolder = holder;
            return holder;
        }
    }

    /// <summary>Whether this holder keeps the global variables now; asking makes no "Globals" object.</summary>
    internal static bool IsGlobal(ValueHolder holder) => globalValueHolder.Exists() && ReferenceEquals(globalValueHolder, holder);

    /// <summary>
    /// Makes this holder the holder of the global variables. A holder that is saved also queues a save on
    /// every global change.
    /// </summary>
    public void SetAsGlobal()
    {
        globalValueHolder = this;
        if (storageLevel != StorageLevel.None && subscription is null)
            subscription = SubscribeGlobal("GlobalChanged", _ => OnVariablesChanged());
    }

    /// <summary>Whether a variable of that name exists here; never logs.</summary>
    public bool ContainsKey(string key) => scope.ContainsKey(key) || FindValueComponent(key) is not null;

    /// <summary>
    /// Reading gives the scope's entry, else the first value component in tree order whose object has the
    /// name, else null. Storing puts the variable in the scope, shadowing a value component of that name,
    /// and gives it this holder and the name as its name space. Names with a dot are kept literally.
    /// </summary>
    public IVUKValue? this[string key]
    {
        get
        {
            if (scope.TryGetValue(key, out var variable)) return variable;
            var component = FindValueComponent(key);
            if (component is null && key.Contains('.')) EngineLog.Warning(DotWarning, GameObject);
            return component;
        }
        set
        {
            if (key.Contains('.')) EngineLog.Warning(DotWarning, GameObject);
            ArgumentNullException.ThrowIfNull(value);
            scope[key] = value;
            value.SetNameSpace(this, key);
        }
    }

    /// <summary>The value components of this object and its active descendants, in depth-first tree order.</summary>
    private IVUKValue[] ValueComponents() => GetComponentsInChildren<IVUKValue>(includeInactive: false);

    private IVUKValue? FindValueComponent(string key)
    {
        if (IsDestroyed) return null;
        foreach (var component in ValueComponents())
            if (((Component)component).GameObject.Name == key) return component;
        return null;
    }

    protected override void Awake()
    {
        base.Awake();
        CopyTemplate();
        WireValueComponents();
    }

    // Unlike other event managers, a holder does not enter its object in the name registry.
    protected override void Start()
    {
    }

    /// <summary>
    /// Copies the template's storage settings and its child objects. A child with a value component is copied
    /// only when no child of that name exists here; plain children are always copied.
    /// </summary>
    private void CopyTemplate()
    {
        if (!template.Exists()) return;
        var source = template.Transform;
        // Copying a template that is this object or one of its ancestors would copy the copies again.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t != source) continue;
            EngineLog.Warning("The template of the value holder on " + GameObject.Name + " is " +
                (t == Transform ? "its own object" : "its ancestor " + t.GameObject.Name) + "; nothing is copied.", GameObject);
            return;
        }
        storageLevel = template.storageLevel;
        storageKey = template.storageKey;
        // A snapshot: the copies must not change the list being walked.
        var children = new List<GameObject>();
        for (var i = 0; i < source.ChildCount; i++) children.Add(source.GetChild(i).GameObject);
        foreach (var child in children)
        {
            if (!child.Exists()) continue;
            if (IsValueObject(child) && HasDirectChild(child.Name)) continue;
            var copy = Instantiate(child, Transform);
            copy.Name = child.Name;
        }
    }

    private static bool IsValueObject(GameObject obj) => obj.GetComponent<IVUKValue>() is Component;

    private bool HasDirectChild(string name)
    {
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            if (transform.GetChild(i).GameObject.Name == name) return true;
        return false;
    }

    /// <summary>
    /// Enters the value components below the holder in its scope, named by their objects, so that they
    /// announce their changes here. A later component of the same name replaces an earlier one.
    /// </summary>
    private void WireValueComponents()
    {
        foreach (var component in ValueComponents())
        {
            var name = ((Component)component).GameObject.Name;
            component.SetNameSpace(this, name);
            scope[name] = component;
        }
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        if (storageLevel != StorageLevel.None && GetComponent<StateMachine>() is { storageLevel: not StorageLevel.None })
            results.Add(ValidationResult.Error(this, "storageLevel", "Can't set a Storage Level on both StateMachine and ValueHolder on the same object."));
        return results;
    }

    /// <summary>A change of a variable that is saved with the holder.</summary>
    partial void OnVariablesChanged();

    protected override void OnDestroy()
    {
        FlushQueuedSave();
        subscription?.Unsubscribe();
        subscription = null;
        base.OnDestroy();
    }
}
