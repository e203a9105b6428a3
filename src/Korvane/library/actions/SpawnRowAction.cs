/*
 * Lays out rows of copies and publishes them as one list. Run takes each target position as the
 * start of a row, steps along the chosen axis and calls MakeInRow for each copy, then passes the
 * copy to the multiplayer service when spawnOnClients is set and a service exists. The spawn field
 * and the variable in storeIn share that list while the action runs. With revertOnStop the action
 * stays running, and Stop destroys the copies the list holds.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Makes, at each position of its target, a row of copies of a template spaced along an axis, and hands the
/// list of everything it made to a list variable; with <see cref="revertOnStop"/> it destroys them when stopped.
/// </summary>
[VUKCategory("GameObject")]
[VUKDescription("Makes rows of objects from a template at the target positions, optionally destroying them when stopped.")]
public class SpawnRowAction : VUKAction
{
    public VUKTargetPosition target = new();
    // No parent unless one is authored: an owner default would hang every copy under the action itself.
    public VUKTarget parent = new(VUKTargetType.None);
    public IntegerValue count = new();
    public FloatValue spacing = new();
    public Axis axis;
    public GameObjectValue prefab = new();
    public Vector3Value rotation = new();
    public bool revertOnStop;
    public StringValue startState = new();
    public GameObjectListValue storeIn = new(VUKTargetType.None);
    public bool spawnOnClients = true;
    [NonSerializedField] public List<GameObject> spawn = new();

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("parent"));
        results.AddRange(ValidateField("count"));
        results.AddRange(ValidateField("spacing"));
        results.AddRange(ValidateField("rotation"));
        results.AddRange(ValidateField("startState"));
        results.AddRange(ValidateField("storeIn"));
        if (prefab is null || (!prefab.IsReference && !prefab.value.Exists()))
            results.Add(ValidationResult.Warning(this, "prefab", "No prefab is set to spawn, nothing will happen."));
        // Only a literal count can be judged while authoring; a reference gets its number when the
        // action runs.
        if (count is not null && !count.IsReference && count.value <= 0)
            results.Add(ValidationResult.Warning(this, "count", "Spawn count is less than 1, so nothing will happen."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        spawn = new List<GameObject>();
        if (prefab is null || !prefab.GetValue(context).Exists()) return run;
        var service = spawnOnClients ? SpawnAction.MultiplayerService() : null;
        var made = spawn;
        target?.WithPositions(context, start =>
        {
            var gap = spacing?.GetValue(context) ?? 0f;
            // Each copy sits one step from the last: with axis X, a gap of 2, a count of 3 and a
            // start at x = 1, the copies stand at x = 1, 3 and 5. A negative gap runs the row the
            // other way, and a gap of 0 puts the copies in one place.
            var step = axis switch
            {
                Axis.Y => new Vector3(0, gap, 0),
                Axis.Z => new Vector3(0, 0, gap),
                _ => new Vector3(gap, 0, 0),
            };
            var p = start;
            var n = count?.GetValue(context) ?? 0;
            // A missing, zero or negative count makes no copies.
            for (var i = 0; i < n; i++)
            {
                var obj = MakeInRow(context, p);
                if (obj is not null) made.Add(obj);
                // The position moves on even when no copy was made, so a failed copy leaves a hole
                // and the others keep their places.
                p += step;
                if (obj is not null) service?.Spawn(obj);
            }
        });
        // Must come before Stop and use the local, because Stop swaps the field for an empty list.
        // With no copies made, an empty list is stored.
        storeIn?.SetValue(context, made);
        if (!revertOnStop) Stop();
        return run;
    }

    /// <summary>
    /// Makes one copy at p, or returns null when the template is gone or a number is not finite.
    /// Handing over to the service is left to the caller, so parent, placement and start state are
    /// already set by then.
    /// </summary>
    private GameObject? MakeInRow(VUKContext context, Vector3 p)
    {
        var template = prefab.GetValue(context);
        if (!template.Exists()) return null;
        var euler = rotation?.GetValue(context) ?? Vector3.Zero;
        if (!SpawnAction.IsFinite(p) || !SpawnAction.IsFinite(euler))
        {
            EngineLog.Warning("Cannot spawn '" + template.Name + "' at position " + p + " with rotation " + euler
                + ": the values must be finite numbers.", this);
            return null;
        }
        var obj = EngineObject.Instantiate(template, p, MathUtil.FromEuler(euler));
        var parents = parent?.GetTargets(context);
        // Only the first parent target counts; if it no longer exists, the copy keeps its world
        // placement without a parent.
        if (parents is { Count: > 0 } && parents[0].Exists())
        {
            obj.Transform.SetParent(parents[0].Transform, worldPositionStays: true);
            // Instantiate took p as a world position; under a parent the same numbers are written
            // again as local ones. With an unrotated, unscaled parent at x = 10, a p with x = 2
            // ends at world x = 12.
            obj.Transform.LocalPosition = p;
            obj.Transform.LocalRotation = MathUtil.FromEuler(rotation?.GetValue(context) ?? Vector3.Zero);
        }
        SpawnAction.ApplyStartState(context, startState, obj);
        return obj;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        // Needs the list before it is replaced below. Whatever other code adds to or removes from
        // the shared list changes what is destroyed here.
        if (revertOnStop)
            foreach (var obj in spawn)
                if (obj.Exists()) Destroy(obj);
        // A fresh list rather than clearing this one: the variable in storeIn holds this very list.
        spawn = new List<GameObject>();
        return base.Stop();
    }
}
