/*
 * Builds player objects and registers them with the multiplayer service, using SpawnAction's
 * static helpers for placement, storing and the start state. Run handles the target positions one
 * at a time: it makes the copy, names it, stores it, sets its state, then looks up the account's
 * current player and connection and passes the copy on. Without a service the copies stay local.
 * After the last position Run calls Stop, which drops the list but leaves the objects in the
 * scene.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Makes a player object from a template at each position of its target and hands it to the multiplayer
/// service as the account's player, optionally destroying the account's previous player there.
/// </summary>
[VUKCategory("GameObject")]
[VUKDescription("Makes the player object of an account from a template, optionally replacing its previous one.")]
public class SpawnPlayerAction : VUKAction
{
    public AccountValue account = new();
    public BoolValue destroyExisting = new();
    public VUKTargetPosition target = new();
    // No parent unless one is authored: an owner default would hang every copy under the action itself.
    public VUKTarget parent = new(VUKTargetType.None);
    public GameObjectValue prefab = new();
    public BoolValue setTransforms = new(true);
    public Vector3Value rotation = new();
    public StringValue newName = new();
    public StringValue startState = new();
    public ValueReference storeIn = new(VUKTargetType.None);
    [NonSerializedField] public List<GameObject> spawn = new();

    public override bool IsContinuous => false;

    public override bool IsInstant => true;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("account"));
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("parent"));
        results.AddRange(ValidateField("rotation"));
        results.AddRange(ValidateField("startState"));
        results.AddRange(ValidateField("storeIn"));
        SpawnAction.AddSpawnWarnings(this, results, prefab, target);
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // A second call during a run gets the pending result, and nothing more is spawned.
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        spawn = new List<GameObject>();
        if (prefab is null || !prefab.GetValue(context).Exists()) return run;
        // With setTransforms missing or false the copy keeps the template's own placement, though
        // each position still makes one copy.
        var place = setTransforms?.GetValue(context) ?? false;
        var name = newName?.GetValue(context);
        var service = SpawnAction.MultiplayerService();
        var made = spawn;
        target?.WithPositions(context, position =>
        {
            // With keep null, SpawnOne does not call DontDestroyOnLoad for the copy. It returns
            // null when the template is gone or the placement is not finite, and that position is
            // then skipped.
            var obj = SpawnAction.SpawnOne(this, context, position, parent, prefab, place, rotation, keep: null);
            if (obj is null) return;
            made.Add(obj);
            // Without an authored name the copy takes the template's: "Hero(Clone)" becomes
            // "Hero".
            obj.Name = string.IsNullOrEmpty(name) ? obj.Name.Replace(SpawnAction.CloneSuffix, "", StringComparison.Ordinal) : name;
            SpawnAction.Store(this, context, storeIn, obj);
            SpawnAction.ApplyStartState(context, startState, obj);
            if (service is null) return;
            var owner = account?.GetValue(context);
            if (owner is null)
            {
                // The service's calls need an account; the object stays a local one.
                EngineLog.Warning("No account is set, so '" + obj.Name + "' is not handed to the multiplayer service as a player.", this);
                return;
            }
            // Looked up before SpawnPlayer, since afterwards the account's player could be the new
            // object and the destroy step below would remove that one.
            var existing = service.GetPlayer(owner);
            var connection = service.GetConnection(account!.GetValue(context) ?? owner);
            if (connection is null)
                EngineLog.Warning("The account '" + owner.username + "' has no connection, so '" + obj.Name + "' is not made its player.", this);
            else
                service.SpawnPlayer(connection, obj);
            if (existing.Exists() && (destroyExisting?.GetValue(context) ?? false)) service.Destroy(existing!);
        });
        Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        spawn = new List<GameObject>();
        return base.Stop();
    }
}
