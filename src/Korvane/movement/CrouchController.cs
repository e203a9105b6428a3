/*
 * Keeps a crouch flag that flips on input events while the action runs. Run looks up the owner's
 * event manager, the player and the animator, then subscribes Crouch to the owner's state machine;
 * Stop removes that subscription.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Movement;

/// <summary>
/// Toggles <see cref="isCrouched"/> at every "OnCrouch" heard on the owner's state machine, whatever its
/// number, and notes it in the log. The parameter name and the sounds are kept for authoring only.
/// </summary>
[VUKCategory("Movement")]
[VUKDescription("Adds crouch player controller behavior.")]
public class CrouchController : VUKAction
{
    public VUKTarget player = new();
    public VUKTarget animationTarget = new();
    public StringValue crouchParameterName = new();
    public AudioClipValue crouchDownSound = new();
    public AudioClipValue UncrouchSound = new();
    public bool isCrouched;

    [NonSerializedField] public CharacterController? controller;
    [NonSerializedField] public VUKContext? cachedContext;
    [NonSerializedField] public VUKEventManager? eventManager;
    [NonSerializedField] public List<EventSubscription> subscriptions = new();
    [NonSerializedField] public Animator? animator;
    [NonSerializedField] public AnimatorControllerParameter? crouchParameter;

    private bool warned;

    public override bool IsContinuous => true;

    public override Deferred Run(VUKContext context)
    {
        // A second Run while running hands back the same Deferred; subscribing again would flip
        // the flag twice per event and leave it unchanged.
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        cachedContext = context;
        eventManager = MovementSetup.OwnerEvents(context);
        // The configured target wins; the tagged or named player is looked up when it resolves to
        // nothing.
        var playerObject = player?.First(context) ?? MovementSetup.TaggedOrNamedPlayer();
        controller = playerObject.Exists() ? playerObject.GetComponent<CharacterController>() : null;
        animator = MovementSetup.FindAnimator(animationTarget, context, animator);
        var machine = MovementSetup.OwnerMachine(context);
        if (machine is null || playerObject is null)
        {
            // The flag outlives Stop, so restarting without a machine or a player does not repeat
            // the warning.
            if (!warned)
            {
                warned = true;
                EngineLog.Warning(Name + (machine is null ? ": the owner has no StateMachine to hear \"OnCrouch\" on." : ": there is no player to crouch."), this);
            }
            // The action still counts as running here, but it has no subscription and hears
            // nothing until it is stopped and run again.
            return run;
        }
        subscriptions.Add(machine.Subscribe(InputEventType.OnCrouch.ToString(), Crouch));
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        MovementSetup.Unsubscribe(subscriptions);
        return base.Stop();
    }

    public void Crouch(VUKEvent e)
    {
        // Neither Run nor Stop resets the flag, so a restart continues from the last value.
        isCrouched = !isCrouched;
        EngineLog.Info("Performing Crouch", this);
    }
}
