/*
 * Sends pathing agents to one shared point and keeps a coroutine alive while they travel. DoAction
 * collects the agents and the animators that have the walk parameter, waits in a first loop for
 * movement to begin, then follows it in a second loop through Write, and finishes with Reset. The
 * agents field and the coroutine's local list are the same object, which is how Stop reaches the
 * agents of the current run.
 */
using System.Collections;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Extensions;
using Korvane.VUK.Values;

namespace Korvane.AI;

/// <summary>
/// Sends its targets' agents to a position and waits until they have arrived: it polls every 0.2 seconds
/// until one moves, then every 0.1 seconds drives a walk parameter from the speed of the first moving agent
/// until none moves, and resets the parameter at the end. Stopping it stops the agents.
/// </summary>
[VUKCategory("Action/AI")]
[VUKDescription("Sets the destination of the targeted pathing agent(s).")]
public class NavigateAction : VUKYieldAction
{
    public VUKTarget target = new();
    public VUKTargetPosition destination = new();
    public StringValue group = new();
    public VUKTarget animationTarget = new(VUKTargetType.None);
    public StringValue walkParameterName = new();

    [NonSerializedField] public List<IPathingManager> agents = new();
    [NonSerializedField] public List<Animator> animators = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "target", "destination", "animationTarget", "walkParameterName" }) results.AddRange(ValidateField(field));
        return results;
    }

    public override IEnumerator DoAction(VUKContext context)
    {
        // A task left from an earlier run must not take the next run's agents for its own.
        var thisRun = runDeferred;
        // False once the action stops or a newer run has replaced runDeferred, so a stale
        // coroutine leaves its loops instead of following the new run.
        bool Running() => IsRunning && ReferenceEquals(runDeferred, thisRun);
        var moving = new List<IPathingManager>();
        agents = moving;
        var controllers = new List<Animator>();
        animators = controllers;
        var point = PathActions.First(destination, context);
        var groupName = PathActions.Group(group, context);
        // Adds a pathing manager to a target that lacks one. Without a destination point the
        // agents keep the destination they had, and the action still waits on their movement.
        target?.WithTargets(context, obj =>
        {
            var agent = obj.GetOrAddPathingManager();
            moving.Add(agent);
            agent.Group = groupName;
            if (point is { } at) agent.Destination = at;
        });
        // With no agents there is nothing to wait for, so the action ends before its first pause.
        if (moving.Count == 0) yield break;
        var parameter = walkParameterName?.GetValue(context);
        animationTarget?.WithTargets(context, obj =>
        {
            var animator = obj.GetComponent<Animator>();
            // Only animators that have the named parameter are kept; an empty name leaves the list
            // empty and the later writes do nothing.
            if (animator is not null && !string.IsNullOrEmpty(parameter) && animator.GetParameter(parameter) is not null) controllers.Add(animator);
        });

        var sawMovement = false;
        while (Running())
        {
            // Sampled before the pause, so movement already under way still costs one 0.2 second
            // wait before the second loop starts. If no agent ever moves, this loop polls until
            // the action is stopped.
            var movedBefore = AnyMoving(moving);
            yield return new WaitForSeconds(0.2f);
            if (movedBefore)
            {
                sawMovement = true;
                break;
            }
        }
        while (sawMovement && Running())
        {
            yield return new WaitForSeconds(0.1f);
            if (!Running()) break;
            // Stays 0 when no agent is moving; that 0 is written to the animators and then ends
            // the loop.
            var speed = 0f;
            foreach (var agent in moving)
            {
                if (!agent.IsMoving) continue;
                speed = agent.Velocity.Length();
                break;
            }
            Write(controllers, parameter, speed);
            sawMovement = speed > 0f;
        }
        Reset(controllers, parameter);
    }

    private static bool AnyMoving(List<IPathingManager> agents)
    {
        foreach (var agent in agents)
            if (agent.IsMoving) return true;
        return false;
    }

    private static void Write(List<Animator> controllers, string? parameter, float speed)
    {
        foreach (var animator in controllers)
        {
            // Checked at each write because an animator can be destroyed during the pauses between
            // them.
            if (animator.IsDestroyed || animator.GetParameter(parameter) is not { } found) continue;
            switch (found.Type)
            {
                case AnimatorControllerParameterType.Float: animator.SetFloat(found.Name, speed); break;
                // Rounding can hide slow movement: a speed of 0.4 gives 0 here, while a Bool
                // parameter would read true.
                case AnimatorControllerParameterType.Int: animator.SetInteger(found.Name, MathUtil.RoundToInt(speed)); break;
                case AnimatorControllerParameterType.Bool: animator.SetBool(found.Name, speed > 0f); break;
            }
        }
    }

    /// <summary>
    /// Uses the same type switch as Write, so a parameter returns to 0 or false in the form it was
    /// driven in.
    /// </summary>
    private static void Reset(List<Animator> controllers, string? parameter)
    {
        foreach (var animator in controllers)
        {
            if (animator.IsDestroyed || animator.GetParameter(parameter) is not { } found) continue;
            switch (found.Type)
            {
                case AnimatorControllerParameterType.Float: animator.SetFloat(found.Name, 0f); break;
                case AnimatorControllerParameterType.Int: animator.SetInteger(found.Name, 0); break;
                case AnimatorControllerParameterType.Bool: animator.SetBool(found.Name, false); break;
            }
        }
    }

    public override bool Stop()
    {
        // Guards the agents of a finished run: once the action is no longer running, Stop leaves
        // them alone.
        if (!IsRunning) return false;
        foreach (var agent in agents) agent.Stop();
        // Replaces the list instead of clearing it, because the coroutine may still hold the old
        // one.
        agents = new List<IPathingManager>();
        return base.Stop();
    }
}
