using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Asks the 3D and 2D physics, every frame or every few seconds, which objects lie within a radius of its
/// positions. For new targets it announces each arrival ON and each departure OFF; otherwise it turns ON with
/// everything in range and OFF when the range empties.
/// </summary>
[VUKCategory("VUK/Physics")]
[VUKDescription("Fires when objects come within a radius of its target positions, and when they leave.")]
public class ProximityTrigger : VUKTrigger
{
    /// <summary>Slots of the 2D search buffer: more 2D colliders in range are not seen.</summary>
    public const int MaxColliders2D = 20;

    /// <summary>The centres of the search, one search per resolved position.</summary>
    public VUKTargetPosition target = new();

    public FloatValue radius = new();

    /// <summary>When its type is not None, a found object counts only if it is one of these.</summary>
    public VUKTarget collideTarget = new(VUKTargetType.None);

    /// <summary>Found objects that this resolves to never count.</summary>
    public VUKTarget excludeTarget = new(VUKTargetType.None);

    /// <summary>Announce arrivals and departures one by one, rather than the whole group in range.</summary>
    public BoolValue triggerForNewTargets = new();

    public LayerMaskValue layerMask = new(-1);

    /// <summary>Seconds of game time between checks; 0 checks every frame, less never.</summary>
    public FloatValue checkFrequency = new();

    [NonSerializedField] public VUKContext? context;
    [NonSerializedField] public bool justStarted;
    [NonSerializedField] public List<GameObject>? active;
    [NonSerializedField] public bool tnt;
    [NonSerializedField] public Collider2D[]? collisions;
    [NonSerializedField] public ContactFilter2D filter;
    [NonSerializedField] public float cachedCheckFrequency;

    public override VUKTriggerType TriggerType =>
        triggerForNewTargets is not null && triggerForNewTargets.GetValue(context ?? new VUKContext())
            ? VUKTriggerType.FiresOnAndOff
            : VUKTriggerType.TargetedTrigger;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "target", "radius", "collideTarget", "triggerForNewTargets", "layerMask" })
            results.AddRange(ValidateField(field));
        // A radius that is not a number finds nothing either.
        if ((radius is null || !radius.IsReference) && !((radius?.value ?? 0f) > 0f))
            results.Add(ValidationResult.Warning(this, "radius", "Radius should not be less than or equal to 0."));
        if ((target?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, nothing will happen."));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;

        this.context = context;
        justStarted = true;
        tnt = triggerForNewTargets?.GetValue(context) ?? false;
        active = new List<GameObject>();
        collisions = new Collider2D[MaxColliders2D];
        filter = new ContactFilter2D();
        cachedCheckFrequency = checkFrequency?.GetValue(context) ?? 0f;
        // A frequency that is not a number is neither a period nor every frame: nothing checks.
        if (cachedCheckFrequency > 0f) StartCoroutine(CheckLoop());
        return listening;
    }

    public override void StopListening()
    {
        context = null;
        active = null;
        base.StopListening();
    }

    protected override void Update()
    {
        if (IsListening && cachedCheckFrequency == 0f) DoCheck();
    }

    /// <summary>Checks at once, then after every wait of the period, for as long as it finds the trigger listening.</summary>
    public IEnumerator CheckLoop()
    {
        while (IsListening)
        {
            DoCheck();
            yield return new WaitForSeconds(cachedCheckFrequency);
        }
    }

    /// <summary>One proximity check around every target position.</summary>
    public void DoCheck()
    {
        // Held for the whole check: a listener may stop or restart the trigger from inside a firing.
        var context = this.context;
        var active = this.active;
        var listening = listenDeferred;
        if (context is null || active is null || listening is null) return;
        var buffer = collisions ??= new Collider2D[MaxColliders2D];
        var seen = new Sightings(active, collideTarget, context);

        target?.WithPositions(context, position =>
        {
            var found = Physics.OverlapSphere(position, ReadRadius(context), ReadMask(context), QueryTriggerInteraction.UseGlobal);
            var excluded = excludeTarget?.GetTargets(context) ?? new List<GameObject>();
            foreach (var collider in found)
            {
                var obj = collider.GameObject;
                if (!excluded.Contains(obj)) seen.Sight(obj);
            }

            filter.SetLayerMask(ReadMask(context));
            var count = Physics2D.OverlapCircle(new Vector2(position.X, position.Y), ReadRadius(context), filter, buffer);
            for (var i = 0; i < count; i++)
            {
                var obj = buffer[i].GameObject;
                if (!excluded.Contains(obj)) seen.Sight(obj);
            }
        });

        seen.Finish(this, justStarted, tnt);
        if (ReferenceEquals(listenDeferred, listening)) justStarted = false;
    }

    private float ReadRadius(VUKContext context) => radius?.GetValue(context) ?? 0f;

    private LayerMask ReadMask(VUKContext context) => layerMask?.GetValue(context) ?? LayerMask.Everything;
}
