namespace Korvane.Engine;

/// <summary>
/// Tests live particles against zones (components implementing <see cref="IParticleTriggerZone"/>) and
/// kills or reports the particles inside, outside, entering or leaving them.
/// </summary>
public sealed class ParticleSystemTriggerModule
{
    [SerializeField] private bool enabled;
    [SerializeField] private ParticleSystemOverlapAction inside = ParticleSystemOverlapAction.Ignore;
    [SerializeField] private ParticleSystemOverlapAction outside = ParticleSystemOverlapAction.Ignore;
    [SerializeField] private ParticleSystemOverlapAction enter = ParticleSystemOverlapAction.Ignore;
    [SerializeField] private ParticleSystemOverlapAction exit = ParticleSystemOverlapAction.Ignore;
    [SerializeField] private float radiusScale = 1f;
    [SerializeField] private List<Component?> colliders = new();

    public bool Enabled { get => enabled; set => enabled = value; }

    public ParticleSystemOverlapAction Inside { get => inside; set => inside = value; }

    public ParticleSystemOverlapAction Outside { get => outside; set => outside = value; }

    public ParticleSystemOverlapAction Enter { get => enter; set => enter = value; }

    public ParticleSystemOverlapAction Exit { get => exit; set => exit = value; }

    /// <summary>Scale from a particle's size to the radius tested against the zones.</summary>
    public float RadiusScale { get => float.IsFinite(radiusScale) ? MathF.Max(0f, radiusScale) : 1f; set => radiusScale = value; }

    public int ColliderCount => colliders.Count;

    public Component? GetCollider(int index) => colliders[index];

    /// <summary>Adds a zone; the component must implement <see cref="IParticleTriggerZone"/> to take effect.</summary>
    public void AddCollider(Component zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        if (!colliders.Contains(zone)) colliders.Add(zone);
    }

    public void RemoveCollider(Component zone) => colliders.Remove(zone);

    public void SetCollider(int index, Component? zone)
    {
        while (colliders.Count <= index) colliders.Add(null);
        colliders[index] = zone;
    }

    public ParticleSystemOverlapAction Action(ParticleSystemTriggerEventType type) => type switch
    {
        ParticleSystemTriggerEventType.Inside => inside,
        ParticleSystemTriggerEventType.Outside => outside,
        ParticleSystemTriggerEventType.Enter => enter,
        _ => exit,
    };

    internal List<Component?> ColliderList => colliders;
}
