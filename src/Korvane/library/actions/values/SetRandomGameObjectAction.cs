using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Stores one object of a list, each equally likely; an empty list is an error, after which the action waits to be stopped. With <see cref="revertOnStop"/> it stays running and writes the old value back when stopped.</summary>
[VUKCategory("Random")]
[VUKDescription("Stores a random object of a list in a variable.")]
public class SetRandomGameObjectAction : VUKAction
{
    public GameObjectValue targetValue = new(VUKTargetType.Owner);
    public GameObjectListValue gameObjects = new();
    public bool revertOnStop;
    [NonSerializedField] public VUKContext? originalContext;
    [NonSerializedField] public GameObject? originalValue;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("gameObjects"));
        RandomChecks.Target(this, results, targetValue);
        if (!ValueActions.IsReference(gameObjects) && gameObjects?.value is not { Count: > 0 })
            results.Add(ValidationResult.Error(this, "gameObjects", "GameObjects List cannot be null or empty."));
        return results;
    }

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var done = false;
        if (!ValueActions.Work(this, () =>
            {
                var list = ValueActions.Read(gameObjects, context);
                if (list is null || list.Count == 0)
                {
                    EngineLog.Error("Cannot pull a random GameObject from a null or empty List.", this);
                    return;
                }
                originalValue = ValueActions.Read(targetValue, context);
                targetValue?.SetValue(context, list[EngineRandom.Range(0, list.Count)]);
                done = true;
            }))
            return run;
        if (!done) return run;
        if (revertOnStop) originalContext = context;
        else Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        // A run that ended in its error recorded nothing, so there is nothing to put back.
        if (revertOnStop)
        {
            ValueActions.Restore(this, targetValue, originalContext, originalValue);
            originalContext = null;
        }
        return base.Stop();
    }
}
