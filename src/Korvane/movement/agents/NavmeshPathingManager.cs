/*
 * Adapts a NavMeshAgent to IPathingManager, so that the pathing actions can drive it like any
 * other agent. Speed, destination, stopping and moving are passed straight to the mesh agent,
 * which keeps that state. Awake fetches the agent and the animator, and Update then writes the
 * walk parameter every frame.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.AI;

/// <summary>Hands the trip to the navigation-mesh agent on its object (added when missing) and drives a walk parameter from its velocity.</summary>
public class NavmeshPathingManager : VUKEventManager, IPathingManager
{
    public VUKTarget animationTarget = new(VUKTargetType.None);
    public string? walkAnimationParameter;
    public float animationSpeedMultiplier;

    [NonSerializedField] public NavMeshAgent? agent;
    [NonSerializedField] public Animator? animator;

    /// <summary>
    /// Only stored and handed back; it is not passed to the mesh agent.
    /// </summary>
    private string group = "";

    /// <summary>
    /// Found or added on first use and then cached, so members work even when called before Awake.
    /// </summary>
    private NavMeshAgent Agent => agent ??= GetComponent<NavMeshAgent>() ?? GameObject.AddComponent<NavMeshAgent>();

    public virtual float Speed
    {
        get => Agent.Speed;
        set => Agent.Speed = value;
    }

    /// <summary>Ignored while the agent is switched off or off the mesh.</summary>
    public virtual Vector3 Destination
    {
        get => Agent.Destination;
        set
        {
            var walker = Agent;
            if (!walker.IsActiveAndEnabled || !walker.IsOnNavMesh) return;
            // Stop leaves IsStopped set, so it is cleared here for the agent to walk again.
            walker.IsStopped = false;
            walker.SetDestination(value);
        }
    }

    public virtual string Group
    {
        get => group;
        set => group = value ?? "";
    }

    public virtual bool IsMoving => Agent.Velocity != Vector3.Zero;

    public virtual void Stop() => Agent.IsStopped = true;

    public virtual void Move(Vector3 delta) => Agent.Move(delta);

    public virtual Vector3 Velocity => Agent.Velocity;

    protected override void Awake()
    {
        _ = Agent;
        animator = WalkAnimation.Find(animationTarget, GameObject);
    }

    /// <summary>
    /// A float parameter gets velocity length times multiplier: length 2 with multiplier 0.5 writes
    /// 1. A bool parameter gets IsMoving.
    /// </summary>
    protected override void Update() =>
        WalkAnimation.Write(animator, walkAnimationParameter, Agent.Velocity.Length(), animationSpeedMultiplier, IsMoving);
}
