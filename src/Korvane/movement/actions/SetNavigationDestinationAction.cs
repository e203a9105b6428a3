/*
 * Points each target's pathing agent at the first position the destination resolves to, adding an
 * agent where an object has none. Run sends it once straight away, then either ends the run or
 * starts the Follow coroutine. Follow goes through SetDestination on each pass, so target, group
 * and position are resolved afresh.
 */
using System.Collections;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.AI;

/// <summary>Gives its targets' agents a destination once, or, when <see cref="continuous"/>, again every 0.2 seconds so they follow it.</summary>
[VUKCategory("Action/AI")]
[VUKDescription("Sets the destination of the targeted NavMeshAgent(s).")]
public class SetNavigationDestinationAction : VUKAction
{
    public VUKTarget target = new();
    public VUKTargetPosition destination = new();
    public StringValue group = new();
    public bool continuous;

    public override bool IsContinuous => continuous;

    public override bool IsInstant => !continuous;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("destination"));
        PathActions.WarnWhenNone(this, results, target, PathActions.NoTarget);
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        SetDestination(context);
        if (!continuous) Stop();
        else StartCoroutine(Follow(context, run));
        return run;
    }

    private void SetDestination(VUKContext context)
    {
        // When no position resolves, the agents keep the destination they had.
        if (PathActions.First(destination, context) is not { } point) return;
        var groupName = PathActions.Group(group, context);
        target?.WithTargets(context, obj =>
        {
            var agent = obj.GetOrAddPathingManager();
            // The group goes in first because setting Destination on a waypoint agent requests its
            // path with the group held at that moment.
            agent.Group = groupName;
            agent.Destination = point;
        });
    }

    private IEnumerator Follow(VUKContext context, Deferred run)
    {
        while (true)
        {
            yield return new WaitForSeconds(0.2f);
            // After a stop and a restart within the 0.2 seconds IsRunning is true again, so the
            // deferred is compared too; otherwise the old loop would go on beside the new one.
            if (!IsRunning || !ReferenceEquals(runDeferred, run)) yield break;
            SetDestination(context);
        }
    }
}
