using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Casts, every frame, a ray from each start position to each end position and notes what the rays hit. For
/// new targets it announces each object that comes into a ray ON and each that leaves OFF; otherwise it turns
/// ON with everything hit and OFF when the rays hit nothing.
/// </summary>
[VUKCategory("VUK/Physics")]
[VUKDescription("Fires when objects come between its start and end positions, and when they leave.")]
public class RaycastTrigger : VUKTrigger
{
    /// <summary>Hits a 2D ray reports at most: further hits are not seen.</summary>
    public const int MaxHits2D = 20;

    public VUKTargetPosition start = new();

    /// <summary>One ray per pair of start and end position.</summary>
    public VUKTargetPosition end = new();

    public LayerMaskValue layerMask = new(-1);

    /// <summary>When its type is not None, a hit object counts only if it is one of these.</summary>
    public VUKTarget collideTarget = new(VUKTargetType.None);

    /// <summary>Announce arrivals and departures one by one, rather than the whole group hit.</summary>
    public BoolValue triggerForNewTargets = new();

    /// <summary>Cast in the 2D physics instead of the 3D physics.</summary>
    public BoolValue is2D = new();

    [NonSerializedField] public VUKContext? context;
    [NonSerializedField] public bool justStarted;
    [NonSerializedField] public List<GameObject>? active;
    [NonSerializedField] public bool tnt;

    public override VUKTriggerType TriggerType =>
        triggerForNewTargets is not null && triggerForNewTargets.GetValue(context ?? new VUKContext())
            ? VUKTriggerType.FiresOnAndOff
            : VUKTriggerType.TargetedTrigger;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "start", "end", "collideTarget", "triggerForNewTargets" })
            results.AddRange(ValidateField(field));
        return results;
    }

    /// <summary>The bookkeeping starts afresh also when already listening; the running listening is kept.</summary>
    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        this.context = context;
        justStarted = true;
        tnt = triggerForNewTargets?.GetValue(context) ?? false;
        active = new List<GameObject>();
        return base.StartListening(context, callback);
    }

    public override void StopListening()
    {
        context = null;
        active = null;
        base.StopListening();
    }

    protected override void Update()
    {
        if (IsListening) DoCheck();
    }

    /// <summary>One cast of every ray.</summary>
    public void DoCheck()
    {
        var context = this.context;
        var active = this.active;
        var listening = listenDeferred;
        if (context is null || active is null || listening is null) return;
        var seen = new Sightings(active, collideTarget, context);

        start?.WithPositions(context, from =>
            end?.WithPositions(context, to => Cast(from, to, context, seen)));

        seen.Finish(this, justStarted, tnt);
        if (ReferenceEquals(listenDeferred, listening)) justStarted = false;
    }

    private void Cast(Vector3 from, Vector3 to, VUKContext context, Sightings seen)
    {
        var offset = to - from;
        var distance = offset.Length();
        // Start and end at one point make a ray of length 0 in no direction, not one of undefined direction.
        var direction = distance > 1e-5f ? offset / distance : Vector3.Zero;
        var mask = layerMask?.GetValue(context) ?? LayerMask.Everything;
        if (is2D?.GetValue(context) ?? false)
        {
            var filter = new ContactFilter2D();
            filter.SetLayerMask(mask);
            var hits = new RaycastHit2D[MaxHits2D];
            var count = Physics2D.Raycast(new Vector2(from.X, from.Y), new Vector2(direction.X, direction.Y), filter, hits, distance);
            for (var i = 0; i < count; i++)
                if (hits[i].Collider is { } hit) seen.Sight(hit.GameObject);
            return;
        }
        foreach (var hit in Physics.RaycastAll(from, direction, distance, mask, QueryTriggerInteraction.UseGlobal))
            seen.Sight(hit.Collider.GameObject);
    }
}
