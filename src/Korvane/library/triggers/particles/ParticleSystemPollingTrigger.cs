using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// What the polling particle triggers share. Every frame while listening it tests the particle system of
/// each target object, refills the one matches list (made at start and handed with every fire) and
/// edge-fires on <see cref="evaluationRequirement"/> over (matches, tested systems). <c>checkOnStart</c> is
/// not read: the first test comes with the next frame.
/// </summary>
public abstract class ParticleSystemPollingTrigger : VUKTrigger
{
    public VUKTarget target = new();

    /// <summary>No constructor value: None (no system passes) until the scene sets it.</summary>
    public EvaluationRequirement evaluationRequirement;

    [NonSerializedField] public VUKContext? cachedContext;

    /// <summary>Reads the comparison settings once for the frame's tests.</summary>
    private protected virtual void ReadSettings(VUKContext context) { }

    /// <summary>The per-system test, with the settings of <see cref="ReadSettings"/>.</summary>
    private protected abstract bool Passes(ParticleSystem system);

    /// <summary>The fields whose own checks run, in order.</summary>
    private protected virtual string[] ValidatedFields => new[] { "target" };

    public override List<ValidationResult> Validate() =>
        ParticleActions.Validate(this, base.Validate(), target, ValidatedFields);

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        newTargets = new List<GameObject>();
        cachedContext = context;
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        newTargets = null;
        cachedContext = null;
        base.StopListening();
    }

    protected override void Update()
    {
        if (IsListening) Check();
    }

    /// <summary>One frame's test of every target system.</summary>
    public void Check()
    {
        var context = cachedContext ?? new VUKContext(GameObject);
        var matches = newTargets ??= new List<GameObject>();
        ReadSettings(context);
        matches.Clear();
        var tested = 0;
        var resolved = target ?? new VUKTarget();
        foreach (var obj in resolved.GetTargets(context))
        {
            if (!obj.Exists() || obj.GetComponent<ParticleSystem>() is not { } system) continue;
            tested++;
            if (Passes(system)) matches.Add(obj);
        }
        var holds = EvaluationUtilities.Evaluate(evaluationRequirement, matches.Count, tested);
        if (holds && !triggered) Fire(true, matches);
        else if (!holds && triggered) Fire(false, matches);
    }
}
