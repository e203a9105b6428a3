/*
 * Turns state machine input events into movement of the player's agent and keeps the animator in
 * step. Run with a context looks up the player, agent, animator and parameters, stores them in
 * fields the handlers share, and subscribes those handlers. Animation takes a second hop: Walk and
 * Strafe fire "Walking" and "Strafing" on the event manager, and WalkAnimation and StrafeAnimation
 * write the parameters. Update polls the agent and fires "Stopped" when it rests, which
 * StoppedMoving answers by setting the flag that silences Update until the next walk or run input.
 * Stop drops the subscriptions.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Extensions;
using Korvane.VUK.Values;

namespace Korvane.AI;

/// <summary>
/// Click to move: each walk input casts a ray from the main camera through the pointer and sends the
/// player's agent to the point hit; run input switches between walk and run speed, strafe input pushes the
/// agent sideways once per event, turn input rotates the player in degrees. Input comes as "OnWalk",
/// "OnRun", "OnStrafe" and "OnTurn" on the state machine of the run context's owner; a walking and a
/// strafing animation parameter follow, and "Stopped" is announced once each time the agent comes to rest.
/// </summary>
[VUKCategory("Action/Player")]
[VUKDescription("Adds Nav Mesh controller behaviour.")]
public class PathingController : VUKAction
{
    public FloatValue walkSpeed = new(1f);
    public FloatValue runSpeed = new(2f);
    public MouseUIInteractionType uiInteractionType = MouseUIInteractionType.Any;
    public VUKTarget animationTarget = new();
    public StringValue walkingParameterName = new();
    public StringValue strafingParameterName = new();

    [NonSerializedField] public Animator? animator;
    [NonSerializedField] public AnimatorControllerParameter? walkingParameter;
    [NonSerializedField] public AnimatorControllerParameter? strafingParameter;
    [NonSerializedField] public IPathingManager? agent;
    /// <summary>
    /// Set from the walk speed at start and by each run input after that. The agent's Speed gets
    /// the same value, while Strafe reads this field to scale its push.
    /// </summary>
    [NonSerializedField] public float currentSpeed;
    [NonSerializedField] public Vector3 currentVelocity;
    [NonSerializedField] public float walkInput;
    [NonSerializedField] public float strafeInput;
    [NonSerializedField] public float turnInput;
    /// <summary>
    /// Starts true so that Update announces no stop before the first walk or run input.
    /// </summary>
    [NonSerializedField] public bool stoppedMoving = true;
    [NonSerializedField] public GameObject? playerObject;
    [NonSerializedField] public VUKContext? cachedContext;
    [NonSerializedField] public List<EventSubscription> subscriptions = new();
    [NonSerializedField] public VUKEventManager? eventManager;

    /// <summary>
    /// Neither warning flag is reset by Stop, so each warning is logged at most once per instance,
    /// however often the action is restarted.
    /// </summary>
    private bool warnedMissing;
    private bool warnedCamera;

    public override bool IsContinuous => true;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("walkSpeed"));
        results.AddRange(ValidateField("runSpeed"));
        // Only a literal 0 can be judged here; a value held by reference is known only when a
        // context resolves it.
        if (walkSpeed is { IsReference: false, value: 0f })
            results.Add(ValidationResult.Warning(this, "walkSpeed", "Walk speed is set to zero, player will not be able to move while walking."));
        if (runSpeed is { IsReference: false, value: 0f })
            results.Add(ValidationResult.Warning(this, "runSpeed", "Run speed is set to zero, player will not be able to move while running."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // A repeated call hands back the pending deferred, because going on would subscribe every
        // handler twice and double each strafe and turn.
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        playerObject = GameObject.FindWithTag("Player") ?? GameObject.Find("Player");
        var owner = context.owner;
        var machine = owner?.GetComponent<StateMachine>();
        if (playerObject is null || machine is null)
        {
            // Nothing to steer or nothing to listen to: stay running, as a controller does, but idle.
            if (!warnedMissing)
            {
                warnedMissing = true;
                EngineLog.Warning("PathingController on '" + GameObject.Name + "' " + (playerObject is null
                    ? "found no object tagged or named \"Player\""
                    : "has no StateMachine on its owner to listen to") + ", so it does nothing.", this);
            }
            return run;
        }
        agent = playerObject.GetOrAddPathingManager();
        currentSpeed = walkSpeed?.GetValue(context) ?? 0f;
        agent.Speed = currentSpeed;
        // Kept because the handlers receive only an event, while the speed values need a context
        // to resolve.
        cachedContext = context;
        eventManager = owner!.GetComponent<VUKEventManager>();
        subscriptions.Add(machine.Subscribe("OnWalk", Walk));
        subscriptions.Add(machine.Subscribe("OnRun", Run));
        subscriptions.Add(machine.Subscribe("OnStrafe", Strafe));
        subscriptions.Add(machine.Subscribe("OnTurn", Turn));
        animator = animationTarget?.First(context)?.GetComponent<Animator>();
        // Movement works without an animator, since its four handlers are already subscribed; only
        // the animation events below are skipped.
        if (animator is null) return run;
        walkingParameter = animator.GetParameter(walkingParameterName?.GetValue(context));
        // Update tests these same two fields before firing "Stopped". The pairing matters: without
        // this subscription nothing would set stoppedMoving, and the event would be fired again on
        // each update at rest.
        if (walkingParameter is not null && eventManager is not null)
        {
            subscriptions.Add(eventManager.Subscribe("Walking", WalkAnimation));
            subscriptions.Add(eventManager.Subscribe("Stopped", StoppedMoving));
        }
        strafingParameter = animator.GetParameter(strafingParameterName?.GetValue(context));
        if (strafingParameter is not null && eventManager is not null)
            subscriptions.Add(eventManager.Subscribe("Strafing", StrafeAnimation));
        return run;
    }

    private bool PointerAllows()
    {
        var events = EventSystem.Current;
        // With no event system there is no UI to test against, so the click counts. Otherwise
        // OnlyOverUI needs the pointer over UI and the remaining setting needs it off UI.
        if (events is null || uiInteractionType == MouseUIInteractionType.Any) return true;
        var over = events.IsPointerOverGameObject();
        return uiInteractionType == MouseUIInteractionType.OnlyOverUI ? over : !over;
    }

    public void Walk(VUKEvent e)
    {
        if (!EventNumber.TryRead(e.data, out var number) || agent is null || !PointerAllows()) return;
        // Cleared even when the ray hits nothing. "Walking" then writes the speed, say 2, and if
        // the agent is at rest the next Update fires "Stopped" with 0, which puts the parameter
        // back.
        stoppedMoving = false;
        if (Camera.Main is { } camera)
        {
            // A miss leaves the earlier destination in force.
            if (Physics.Raycast(camera.ScreenPointToRay(Input.MousePosition), out var hit)) agent.Destination = hit.Point;
        }
        else if (!warnedCamera)
        {
            warnedCamera = true;
            EngineLog.Warning("PathingController on '" + GameObject.Name + "' found no main camera to cast the pointer from.", this);
        }
        walkInput = number;
        eventManager?.FireEvent("Walking", MathF.Abs(agent.Speed));
    }

    public void Run(VUKEvent e)
    {
        if (!EventNumber.TryRead(e.data, out var number) || agent is null) return;
        stoppedMoving = false;
        var context = cachedContext ?? new VUKContext();
        // Any number other than 0, negatives included, selects running. With the default values an
        // input of 1 gives speed 2 and an input of 0 gives speed 1; a missing speed value counts
        // as 0.
        currentSpeed = number != 0f ? runSpeed?.GetValue(context) ?? 0f : walkSpeed?.GetValue(context) ?? 0f;
        agent.Speed = currentSpeed;
    }

    public void Strafe(VUKEvent e)
    {
        // NaN or an endless number would carry the player to NaN.
        if (!EventNumber.TryRead(e.data, out var number) || !float.IsFinite(number) || agent is null || playerObject is null) return;
        // No frame time enters here, so one event is one whole step: -0.5 at speed 2 moves the
        // player 1 unit to its left.
        agent.Move(playerObject.Transform.Right * number * currentSpeed);
        eventManager?.FireEvent("Strafing", MathF.Abs(agent.Speed));
    }

    public void Turn(VUKEvent e)
    {
        // NaN or an endless angle would leave the player turned to NaN for good.
        if (!EventNumber.TryRead(e.data, out var number) || !float.IsFinite(number) || playerObject is null) return;
        playerObject.Transform.Rotate(new Vector3(0f, number, 0f));
    }

    public void WalkAnimation(VUKEvent e)
    {
        if (EventNumber.TryRead(e.data, out var number)) Write(walkingParameter, number);
    }

    public void StrafeAnimation(VUKEvent e)
    {
        if (EventNumber.TryRead(e.data, out var number)) Write(strafingParameter, number);
    }

    public void StoppedMoving(VUKEvent e)
    {
        if (!EventNumber.TryRead(e.data, out var number)) return;
        stoppedMoving = true;
        Write(walkingParameter, number);
    }

    private void Write(AnimatorControllerParameter? parameter, float number)
    {
        // The animator can be destroyed while the subscriptions are still live, so it is checked
        // at each write and not only at the start.
        if (animator is null || parameter is null || animator.IsDestroyed) return;
        animator.SetAnimationValue(parameter, number);
    }

    protected override void Update()
    {
        if (!IsRunning || eventManager is null || walkingParameter is null || stoppedMoving || agent is null) return;
        // The parameter is rewritten on each update while moving, so a change between walk and run
        // speed shows without another walk input.
        if (agent.IsMoving) Write(walkingParameter, MathF.Abs(agent.Speed));
        else eventManager.FireEvent("Stopped", 0f);
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        foreach (var subscription in subscriptions) subscription.Unsubscribe();
        // Emptied so that the next run does not collect new subscriptions on top of spent ones.
        subscriptions.Clear();
        return base.Stop();
    }
}
