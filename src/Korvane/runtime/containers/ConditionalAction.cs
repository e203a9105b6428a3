using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Checks its child condition once, then runs its actions (the condition holds) or its else actions (it does
/// not) on the objects the condition matched. It stops when every action of the chosen branch has ended.
/// </summary>
[VUKAllowSubObjects(typeof(VUKAction), typeof(VUKCondition))]
[VUKAllowChildActionTypes(VUKActionType.Else)]
[VUKDescription("Checks its condition, then runs its child actions when it holds and its else actions when it does not.")]
public class ConditionalAction : VUKAction
{
    /// <summary>The condition on the first active child that carries one.</summary>
    public VUKCondition? Condition
    {
        get
        {
            var conditions = FilterChildren<VUKCondition>();
            return conditions.Count > 0 ? conditions[0] : null;
        }
    }

    /// <summary>Child actions without flags whose object name does not contain "else".</summary>
    public List<VUKAction> Actions => FilterChildren(ElseBranch.IsMain);

    /// <summary>Child actions flagged exactly Else, or whose object name contains "else".</summary>
    public List<VUKAction> ElseActions => FilterChildren(ElseBranch.IsElse);

    public override bool IsContinuous => ElseBranch.AnyContinuous(Actions);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        var conditions = FilterChildren<VUKCondition>();
        if (conditions.Count > 1)
            results.Add(ValidationResult.Warning(this, "ConditionalAction", "You have multiple Conditions childed to this Conditional Action. Conditional Action will only evaluate the top most Condition."));
        else if (conditions.Count == 0)
            results.Add(ValidationResult.Error(this, "ConditionalAction", "You need at least one Condition childed to Conditional Action."));
        if (FilterChildren<VUKAction>(includeDisabled: true).Count == 0)
            results.Add(ValidationResult.Warning(this, "ConditionalAction", "You have no Actions childed to this Conditional Action. Nothing will happen."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var wasRunning = IsRunning;
        var run = base.Run(context);
        if (wasRunning) return run;

        // The branch works on what the condition matches, not on the run's own targets.
        var branchContext = new VUKContext(context) { targets = new List<GameObject>() };
        var condition = Condition;
        if (condition is null)
        {
            Stop();
            return run;
        }

        condition.Check(context, branchContext.targets).AddBoth((answer, _) =>
        {
            // Stopped while the answer was pending, or already run again: this answer is not ours.
            if (!ReferenceEquals(runDeferred, run)) return null;
            if (answer is Exception error)
            {
                // Nothing would ever end this run otherwise.
                EngineLog.Error("The condition of " + GameObject.Name + " failed, so neither branch runs: " + error.Message, GameObject);
                Stop();
                return null;
            }
            var branch = answer is true ? Actions : ElseActions;
            RunActions(branch, branchContext).AddBoth((_, _) =>
            {
                if (ReferenceEquals(runDeferred, run)) Stop();
                return null;
            });
            return null;
        });
        return run;
    }

    public override bool Stop()
    {
        var run = runDeferred;
        if (run is null) return false;
        StopTheseActions(Actions);
        StopTheseActions(ElseActions);
        // Stopping the branch ends it, and its end may already have stopped this run (or a new one begun).
        if (ReferenceEquals(runDeferred, run)) base.Stop();
        return true;
    }
}
