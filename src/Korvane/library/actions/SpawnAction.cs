using System.Numerics;
using Korvane.Engine;
using Korvane.Multiplayer;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Makes one copy of a template at each position of its target, optionally under a parent, names and
/// stores each copy and hands it to the multiplayer service; with <see cref="revertOnStop"/> it stays
/// running and destroys what it made when stopped.
/// </summary>
[VUKCategory("GameObject")]
[VUKDescription("Makes objects from a template at the target positions, optionally destroying them when stopped.")]
public class SpawnAction : VUKAction
{
    public const string CloneSuffix = "(Clone)";

    public VUKTargetPosition target = new();
    // No parent unless one is authored: an owner default would hang every copy under the action itself.
    public VUKTarget parent = new(VUKTargetType.None);
    public GameObjectValue prefab = new();
    public BoolValue setTransforms = new(true);
    public BoolValue dontDestroyOnLoad = new();
    public Vector3Value rotation = new();
    public StringValue newName = new();
    public bool revertOnStop;
    public StringValue startState = new();
    public ValueReference storeIn = new(VUKTargetType.None);
    public bool spawnOnClients = true;
    [NonSerializedField] public List<GameObject> spawn = new();

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("parent"));
        results.AddRange(ValidateField("rotation"));
        results.AddRange(ValidateField("startState"));
        results.AddRange(ValidateField("storeIn"));
        AddSpawnWarnings(this, results, prefab, target);
        return results;
    }

    internal static void AddSpawnWarnings(VUKAction action, List<ValidationResult> results, GameObjectValue? prefab, VUKTarget? target)
    {
        if (prefab is null || (!prefab.IsReference && !prefab.value.Exists()))
            results.Add(ValidationResult.Warning(action, "prefab", "No prefab is set to spawn, nothing will happen."));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(action, "target",
                "No target is set as spawn point; nothing will spawn.\nTo spawn at prefab's default position, use \"Owner\" and uncheck \"Set Transforms\"."));
    }

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        spawn = new List<GameObject>();
        if (prefab is null || !prefab.GetValue(context).Exists()) return run;
        var place = setTransforms?.GetValue(context) ?? false;
        var name = newName?.GetValue(context);
        var service = spawnOnClients ? MultiplayerService() : null;
        var made = spawn;
        target?.WithPositions(context, position =>
        {
            var obj = SpawnOne(this, context, position, parent, prefab, place, rotation, dontDestroyOnLoad);
            if (obj is null) return;
            made.Add(obj);
            obj.Name = string.IsNullOrEmpty(name) ? obj.Name.Replace(CloneSuffix, "", StringComparison.Ordinal) : name;
            Store(this, context, storeIn, obj);
            ApplyStartState(context, startState, obj);
            service?.Spawn(obj);
        });
        if (!revertOnStop) Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop)
        {
            // Local only: the clients are not told about objects removed by a revert.
            foreach (var obj in spawn)
                if (obj.Exists()) Destroy(obj);
        }
        // A fresh list rather than clearing this one: a row spawner has handed this very list to its variable.
        spawn = new List<GameObject>();
        return base.Stop();
    }

    /// <summary>The multiplayer service of the running <see cref="Conductor"/>, or none.</summary>
    internal static IMultiplayerService? MultiplayerService() =>
        Conductor.instance?.GetLocalServiceByInterface<IMultiplayerService>();

    /// <summary>
    /// One copy of the template: under the parent's first object keeping the template's local placement
    /// (the position then being local), else at the position as a world position, else as the template stands.
    /// A non-finite position or rotation makes nothing: a NaN placement would poison every child below it.
    /// </summary>
    internal static GameObject? SpawnOne(VUKAction action, VUKContext context, Vector3 position, VUKTarget? parent,
        GameObjectValue prefab, bool place, Vector3Value? rotation, BoolValue? keep)
    {
        var under = parent?.First(context);
        var template = prefab.GetValue(context);
        if (!template.Exists()) return null;
        var euler = Vector3.Zero;
        if (place)
        {
            euler = rotation?.GetValue(context) ?? Vector3.Zero;
            if (!IsFinite(position) || !IsFinite(euler))
            {
                EngineLog.Warning("Cannot spawn '" + template.Name + "' at position " + position + " with rotation " + euler
                    + ": the values must be finite numbers.", action);
                return null;
            }
        }
        GameObject obj;
        if (under is not null)
        {
            obj = EngineObject.Instantiate(template, under.Transform);
            if (keep?.GetValue(context) ?? false) EngineObject.DontDestroyOnLoad(obj);
            if (place)
            {
                obj.Transform.LocalPosition = position;
                obj.Transform.LocalRotation = MathUtil.FromEuler(euler);
            }
        }
        else
        {
            obj = place
                ? EngineObject.Instantiate(template, position, MathUtil.FromEuler(euler))
                : EngineObject.Instantiate(template);
        }
        return obj.Exists() ? obj : null;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Writes the new object into the variable <paramref name="storeIn"/> names, appending when it is a list.</summary>
    internal static void Store(VUKAction action, VUKContext context, ValueReference? storeIn, GameObject obj)
    {
        if (storeIn is null) return;
        var variable = storeIn.GetValue(context);
        if (variable is null)
        {
            storeIn.SetValue<GameObject?>(context, obj);
            return;
        }
        var type = variable.GetValueType();
        if (type == typeof(GameObject))
        {
            variable.SetGenericValue(context, obj);
        }
        else if (type == typeof(List<GameObject>))
        {
            if (variable.GetGenericValue(context) is List<GameObject> list) list.Add(obj);
            else variable.SetGenericValue(context, new List<GameObject> { obj });
        }
        else
        {
            EngineLog.Warning("storeIn must point to a GameObjectValue or GameObjectListValue, not " + variable.GetType().Name, action);
        }
    }

    /// <summary>Gives the new object's own state machine (not one on a child) its initial state.</summary>
    internal static void ApplyStartState(VUKContext context, StringValue? startState, GameObject obj)
    {
        if (startState is null || string.IsNullOrEmpty(startState.GetValue(context))) return;
        var machine = obj.GetComponent<StateMachine>();
        if (machine is null) return;
        machine.InitialState = new EnumState(startState.GetValue(context));
    }
}
