using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Makes a fresh copy of a template action on every run, runs the copy under its own object, and destroys
/// the copy when it stops, also when the copy finishes by itself.
/// </summary>
[VUKDescription("Runs a fresh copy of a template action each time it runs.")]
public class InstancedAction : VUKAction
{
    /// <summary>The template: an action component on a template object.</summary>
    public VUKAction? prefab;

    /// <summary>The copy made by the last run.</summary>
    [NonSerializedField] public VUKAction? instance;

    /// <summary>The template's own answer; without a template (or an action on it), false.</summary>
    public override bool IsContinuous => TemplateAction?.IsContinuous ?? false;

    /// <summary>The template's own answer; without a template (or an action on it), true: it does nothing at once.</summary>
    public override bool IsInstant => TemplateAction?.IsInstant ?? true;

    private VUKAction? TemplateAction => prefab.Exists() ? prefab!.GameObject.GetComponent<VUKAction>() : null;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        if (!prefab.Exists())
            results.Add(ValidationResult.Warning(this, "prefab", "No prefab is set to spawn, nothing will happen."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        var wasRunning = IsRunning;
        var run = base.Run(context);
        if (wasRunning) return run;

        if (!prefab.Exists())
        {
            EngineLog.Warning("No prefab is set to spawn, nothing will happen.", this);
            Stop();
            return run;
        }
        if (prefab!.GameObject.GetComponent<VUKAction>() is null)
        {
            EngineLog.Warning("The prefab " + prefab.GameObject.Name + " of " + GameObject.Name + " carries no action, nothing will happen.", this);
            Stop();
            return run;
        }

        var copy = Instantiate(prefab.GameObject);
        copy.Transform.SetParent(Transform, worldPositionStays: true);
        var made = copy.GetComponent<VUKAction>()!;
        instance = made;
        Deferred copyRun;
        try
        {
            copyRun = made.Run(context) ?? Deferred.Succeed(true);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, made);
            copyRun = Deferred.Fail(ex);
        }
        copyRun.AddBoth((result, _) =>
        {
            // The copy of an earlier run may end after this action was stopped and run again.
            if (ReferenceEquals(runDeferred, run)) Stop();
            return result;
        });
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        var made = instance;
        instance = null;
        if (made.Exists())
        {
            made!.Stop();
            if (made.GameObject.Exists()) Destroy(made.GameObject);
        }
        base.Stop();
        return true;
    }
}
