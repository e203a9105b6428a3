using Korvane.Engine;
using Korvane.Players;
using Korvane.Storage;

namespace Korvane.VUK;

/// <summary>
/// Reads every saved state machine of a list file back as copies of a template; each copy then saves itself
/// as an item of that list.
/// </summary>
[VUKCategory("State Machine")]
[VUKDescription("Loads every saved state machine of a list as copies of a template.")]
public class LoadMultipleStateMachinesAction : VUKAction
{
    public StorageLevel storageLevel = StorageLevel.Area;
    /// <summary>A direct reference to the template object.</summary>
    public GameObject? template;
    public VUKTarget parent = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("parent"));
        if (storageLevel == StorageLevel.None)
            results.Add(ValidationResult.Warning(this, "storageLevel", "None is an invalid Storage Level for loading, nothing will happen."));
        if (!template.Exists())
            results.Add(ValidationResult.Warning(this, "template", "Template is null, which is probably not what you want."));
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
        var player = context.owner.Exists() ? context.owner!.GetComponent<PlayerCharacter>() : null;
        var keys = StorageUtilities.GenerateGenericStorageKeys(storageLevel, storage, player?.account, player?.character);
        var parentObject = parent?.First(context);
        Deferred load;
        try
        {
            load = storage.LoadList<StateMachine>(keys, template.Exists() ? template : null, parentObject?.Transform, null);
        }
        catch (Exception ex)
        {
            load = Deferred.Fail(ex);
        }
        load.AddBoth((result, _) =>
        {
            if (result is IEnumerable<StateMachine> machines)
                foreach (var machine in machines)
                    if (machine.Exists()) machine.storeInList = true;
            // A run stopped early and started again is not this run.
            if (ReferenceEquals(runDeferred, run)) Stop();
            return null;
        });
        return run;
    }
}
