/*
 * Starts an asynchronous load of a saved state machine and keeps the action running until that
 * load succeeds or fails. Run builds a list of storage keys from the storage level and the owner's
 * player, adds the configured key last and hands the list to the storage service. The service's
 * deferred then calls Stop, while the caller holds the separate deferred that base.Run returned.
 * Without a storage service the run ends at once.
 */
using Korvane.Engine;
using Korvane.Players;
using Korvane.Storage;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Reads a saved state machine back through the storage service: into a copy of <see cref="target"/> made
/// under <see cref="parent"/>, or, with <see cref="overwrite"/>, into <see cref="target"/> itself.
/// </summary>
[VUKCategory("State Machine")]
[VUKDescription("Loads a saved state machine into an object or into a copy of it.")]
public class LoadStateMachineAction : VUKAction
{
    public StorageLevel storageLevel = StorageLevel.Area;
    public StringValue storageKey = new("");
    public GameObjectValue target = new();
    public VUKTarget parent = new();
    public BoolValue overwrite = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("storageKey"));
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("overwrite"));
        if (storageLevel == StorageLevel.None)
            results.Add(ValidationResult.Warning(this, "storageLevel", "None is an invalid Storage Level for loading, nothing will happen."));
        // Only a literal key can be judged here; a reference gets its value from the context at
        // run time.
        if (storageKey is not null && !storageKey.IsReference && string.IsNullOrEmpty(storageKey.value))
            results.Add(ValidationResult.Warning(this, "storageKey", "Storage Key is blank, which is probably not what you want."));
        if (target is not null && !target.IsReference && !target.value.Exists())
            results.Add(ValidationResult.Warning(this, "target", "Target is null, which is probably not what you want."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var storage = Conductor.instance?.GetLocalServiceByInterface<IStorageService>();
        if (storage is null)
        {
            Stop();
            return run;
        }
        // An owner that is missing, or has no PlayerCharacter, gives a null account and character
        // for the key generation.
        var player = context.owner.Exists() ? context.owner!.GetComponent<PlayerCharacter>() : null;
        var keys = StorageUtilities.GenerateGenericStorageKeys(storageLevel, storage, player?.account, player?.character);
        keys.Add(storageKey?.GetValue(context) ?? "");
        var parentObject = parent?.First(context);
        var into = target?.GetValue(context);
        // A missing overwrite counts as false, so the service is asked to instantiate a copy.
        var instantiate = !(overwrite is not null && overwrite.GetValue(context));
        Deferred load;
        try
        {
            // A throw from Load itself becomes a failed deferred, so the callback below still
            // stops the run.
            load = storage.Load<StateMachine>(keys, into.Exists() ? into : null, instantiate, parentObject?.Transform);
        }
        catch (Exception ex)
        {
            load = Deferred.Fail(ex);
        }
        // A failed load only ends the run; it is not reported.
        load.AddBoth((_, _) =>
        {
            // A run stopped early and started again is not this run.
            if (ReferenceEquals(runDeferred, run)) Stop();
            return null;
        });
        return run;
    }
}
