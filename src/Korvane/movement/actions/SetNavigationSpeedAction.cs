/*
 * Writes one speed to each target's pathing agent, adding an agent where there is none. Without
 * revertOnStop, Run ends itself once the speeds are written. With it the run stays open, and Run
 * fills two lists that Stop later reads to put the old speeds back.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.AI;

/// <summary>Sets its targets' agents' speed; with <see cref="revertOnStop"/> stopping gives each the speed it had at the start.</summary>
[VUKCategory("Action/AI")]
[VUKDescription("Sets the speed of the targeted NavMeshAgent(s).")]
public class SetNavigationSpeedAction : VUKAction
{
    public VUKTarget target = new();
    public FloatValue speed = new(3.5f);
    public bool revertOnStop;

    /// <summary>
    /// Parallel to originalSpeed: index i in both belongs to the same agent, so the two must be
    /// filled and cleared together.
    /// </summary>
    [NonSerializedField] public List<IPathingManager> agents = new();
    [NonSerializedField] public List<float> originalSpeed = new();

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("speed"));
        PathActions.WarnWhenNone(this, results, target, PathActions.NoTarget);
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        // Read once before the targets are visited, so they all get the same number; a null speed
        // field gives 0.
        var value = speed?.GetValue(context) ?? 0f;
        target?.WithTargets(context, obj =>
        {
            var agent = obj.GetOrAddPathingManager();
            if (revertOnStop)
            {
                agents.Add(agent);
                // Has to be read before the write below, or Stop would restore the new speed.
                originalSpeed.Add(agent.Speed);
            }
            agent.Speed = value;
        });
        if (!revertOnStop) Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop)
        {
            // Agents destroyed during the run are skipped.
            for (var i = 0; i < agents.Count; i++)
                if (agents[i] is not EngineObject { IsDestroyed: true }) agents[i].Speed = originalSpeed[i];
            agents = new List<IPathingManager>();
            originalSpeed = new List<float>();
        }
        return base.Stop();
    }
}
