using Korvane.Engine;
using Korvane.Names;

namespace Korvane.VUK;

/// <summary>
/// Turns the engine's reports about this object (contacts, trigger overlaps, pointer activity, visibility,
/// enabling, disabling, destruction) into named events on this bus. Each state property is changed before its
/// event fires, so a listener that reads it sees the new state.
/// </summary>
public partial class VUKEventManager
{
    /// <summary>The registry this object was entered in when the manager started; unset without a conductor.</summary>
    [NonSerializedField] public WeakReference<INameService?>? weakNameService;

    /// <summary>A press that began over this object's collider has not been released.</summary>
    public bool MouseIsDown { get; private set; }

    /// <summary>The pointer is over this object's collider.</summary>
    public bool MouseIsOver { get; private set; }

    /// <summary>The last 3D collision that began; one value, cleared when any 3D collision of the object ends.</summary>
    public Collision? CurrentCollision { get; private set; }

    /// <summary>The last 2D collision that began; cleared when any 2D collision of the object ends.</summary>
    public Collision2D? CurrentCollision2D { get; private set; }

    /// <summary>The other collider of the last 3D trigger overlap that began; cleared when any of them ends.</summary>
    public Collider? CurrentTrigger { get; private set; }

    /// <summary>The other collider of the last 2D trigger overlap that began; cleared when any of them ends.</summary>
    public Collider2D? CurrentTrigger2D { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        CurrentTrigger = other;
        FireEvent("OnTriggerEnter", other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        CurrentTrigger = null;
        FireEvent("OnTriggerExit", other);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        CurrentTrigger2D = other;
        FireEvent("OnTriggerEnter", other);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        CurrentTrigger2D = null;
        FireEvent("OnTriggerExit", other);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        CurrentCollision = collision;
        FireEvent("OnCollisionEnter", collision);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        CurrentCollision = null;
        FireEvent("OnCollisionExit", collision);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        CurrentCollision2D = collision;
        FireEvent("OnCollisionEnter", collision);
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        CurrentCollision2D = null;
        FireEvent("OnCollisionExit", collision);
    }

    protected override void OnMouseDown()
    {
        MouseIsDown = true;
        FireEvent("MouseDown", this);
    }

    protected override void OnMouseUp()
    {
        MouseIsDown = false;
        FireEvent("MouseUp", this);
    }

    protected override void OnMouseEnter()
    {
        MouseIsOver = true;
        FireEvent("OnMouseEnter", this);
    }

    protected override void OnMouseExit()
    {
        MouseIsOver = false;
        FireEvent("OnMouseExit", this);
    }

    protected override void OnMouseUpAsButton() => FireEvent("MouseUpAsButton", this);

    protected override void OnBecameVisible() => FireEvent("IsVisible", true);

    protected override void OnBecameInvisible() => FireEvent("IsVisible", false);

    protected override void OnEnable()
    {
        FireEvent("Enabled", this);
        FireEvent("IsEnabled", true);
    }

    protected override void OnDisable()
    {
        FireEvent("Disabled", this);
        FireEvent("IsEnabled", false);
    }

    protected override void Start() => RegisterWithNameService();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        FireEvent("Destroyed", this);
        if (weakNameService is null || !weakNameService.TryGetTarget(out var names) || names is null) return;
        if (names is EngineObject obj && obj.IsDestroyed) return;
        names.Remove(GameObject);
    }

    /// <summary>Enters this object in the conductor's name registry, when there is a conductor.</summary>
    public void RegisterWithNameService()
    {
        var host = Conductor.instance;
        if (host is null) return;
        var names = host.GetLocalServiceByInterface<INameService>();
        // Kept weakly, also when there is no registry: the manager must not keep a registry alive.
        weakNameService = new WeakReference<INameService?>(names);
        if (weakNameService.TryGetTarget(out var registry) && registry is not null) registry.Register(GameObject);
    }
}
