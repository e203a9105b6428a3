namespace Korvane.Engine;

/// <summary>
/// A hook on a controller state. It belongs to the controller asset: one instance serves every
/// animator that uses the controller, and each notification names the animator it comes from, so
/// per-animator data must not be kept in fields.
/// </summary>
public abstract class StateMachineBehaviour : EngineObject
{
    /// <summary>The state was entered (at the start of the transition into it, or at once for the default state).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>Each animator update while the state plays, including during transitions into and out of it.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The state was left (at the end of the transition out of it).</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>Root motion pass; this engine has none, so it is never called.</summary>
    public virtual void OnStateMove(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>Inverse kinematics pass; this engine has none, so it is never called.</summary>
    public virtual void OnStateIK(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>Sub-state machines are not part of this controller format, so these are never called.</summary>
    public virtual void OnStateMachineEnter(Animator animator, int stateMachinePathHash) { }

    public virtual void OnStateMachineExit(Animator animator, int stateMachinePathHash) { }
}
