/*
 * Turns jump input into motion along two routes that share jumpState, currentJumps and
 * waitingForRelease. Run resolves the target's components, caches the hold settings and subscribes
 * Jump, which sorts input into release, refusal, first press or hold. An accepted press sets
 * JumpFrame; bodies get their velocity there and then, while a character controller waits for
 * Update, which works out moveDirection and moves it. FixedUpdate adds the held force to bodies.
 * PlayerGrounded reports landings through OnLand, and Update returns the state to Grounded when it
 * finds the player grounded.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Movement;

/// <summary>
/// Makes its target jump on "OnJump" events heard on the owner's state machine. In simple mode (no hold time
/// or no extra force) a press jumps once and a release is needed before the next; in hold mode holding adds
/// force for <see cref="maxJumpTime"/> seconds, after which a release is needed too. Up to
/// <see cref="numberOfJumpsAllowed"/> jumps are made before landing. Every event goes to the owner's first
/// event manager: "Jumping" (the input strength, 0 while falling), "JumpStarted", "Landed", and "Grounded".
/// </summary>
/// <remarks>
/// A character controller is moved here every frame; a 3D or 2D body gets a velocity change at the press and,
/// while held, impulses at each physics step. Stopping keeps the state and the counters.
/// </remarks>
[VUKCategory("Movement")]
[VUKDescription("Adds jump player controller behaviour.")]
public class JumpController : VUKAction
{
    public enum JumpState
    {
        Grounded = 0,

        /// <summary>A jump was accepted and its first frame is pending.</summary>
        JumpFrame = 1,

        /// <summary>The input is held and extra force is added.</summary>
        Jumping = 2,
        Falling = 3,
    }

    /// <summary>The vertical motion per second of a grounded character controller.</summary>
    public const float minMove = -0.0001f;

    private const string NoReceiver = "No component to accept jump! Need a CharacterController, Rigidbody, or Rigidbody2d.";

    public VUKTarget target = new(VUKTargetType.Owner);
    public StringValue groundTag = new();
    public Vector3Value jumpDirection = new(Vector3.UnitY);
    public FloatValue jumpForce = new(6f);
    public FloatValue maxJumpTime = new(0.35f);
    public FloatValue extraJumpForce = new(2f);
    public IntegerValue numberOfJumpsAllowed = new(1);
    public VUKTarget animationTarget = new();
    public StringValue jumpingParameterName = new();
    public StringValue groundedParameterName = new();
    public AudioClipValue jumpSound = new();
    public AudioClipValue inAirJumpSound = new();
    public AudioClipValue landSound = new();

    [NonSerializedField] public Rigidbody? playerRigidBody;
    [NonSerializedField] public Rigidbody2D? playerRigidBody2d;
    [NonSerializedField] public CharacterController? controller;
    [NonSerializedField] public PlayerGrounded? playerGrounded;
    [NonSerializedField] public Animator? animator;
    [NonSerializedField] public AnimatorControllerParameter? jumpingParameter;
    [NonSerializedField] public AnimatorControllerParameter? groundedParameter;
    [NonSerializedField] public VUKContext? cachedContext;
    [NonSerializedField] public VUKEventManager? eventManager;
    [NonSerializedField] public List<EventSubscription> subscriptions = new();
    /// <summary>
    /// A velocity in units per second, of which Update writes just the Y part; it is multiplied by
    /// the frame time when the character controller is moved.
    /// </summary>
    [NonSerializedField] public Vector3 moveDirection;
    [NonSerializedField] public float curJumpTime;
    /// <summary>
    /// Read once in Run together with the extra force, so a changed value takes effect at the next
    /// Run, whereas jumpForce and numberOfJumpsAllowed are read at the press.
    /// </summary>
    [NonSerializedField] public float cachedMaxJumpTime;
    [NonSerializedField] public float cachedExtraJumpForce;
    [NonSerializedField] public float inputStrength;
    /// <summary>
    /// While true, non-zero input is refused. A simple press or an expired hold sets it, and an
    /// input of 0 clears it.
    /// </summary>
    [NonSerializedField] public bool waitingForRelease;
    [NonSerializedField] public JumpState jumpState = JumpState.Grounded;
    [NonSerializedField] public int currentJumps;
    [NonSerializedField] public AudioSource? soundSource;

    private bool warnedNoTarget;
    private bool warnedNoMachine;

    public JumpState State
    {
        get => jumpState;
        set => jumpState = value;
    }

    public override bool IsContinuous => true;

    private VUKContext Context => cachedContext ??= new VUKContext(GameObject);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "groundTag", "jumpDirection", "jumpForce", "maxJumpTime", "extraJumpForce", "numberOfJumpsAllowed",
                     "animationTarget", "jumpingParameterName", "groundedParameterName", "jumpSound", "inAirJumpSound", "landSound" })
            results.AddRange(ValidateField(field));
        if (Constant(jumpDirection) is { } direction && direction == Vector3.Zero)
            results.Add(ValidationResult.Warning(this, "jumpDirection", "Jump direction is set to zero, player will not be able to jump."));
        if (Constant(jumpForce) == 0f)
            results.Add(ValidationResult.Warning(this, "jumpForce", "Jump force is set to zero, player will not be able to jump."));
        var time = Constant(maxJumpTime);
        var extra = Constant(extraJumpForce);
        if (time < 0f)
            results.Add(ValidationResult.Warning(this, "maxJumpTime", "Jump time cannot be negative, value will be set to zero."));
        if (extra is { } e && e != 0f && time <= 0f)
            results.Add(ValidationResult.Warning(this, "extraJumpForce", "Extra Jump Force is specified, but unless Max Jump Time is also specified, it will do nothing."));
        if (extra == 0f && time > 0f)
            results.Add(ValidationResult.Warning(this, "maxJumpTime", "Max Jump Time is specified, but unless Extra Jump Force is also specified, it will do nothing."));
        if (Constant(numberOfJumpsAllowed) == 0)
            results.Add(ValidationResult.Warning(this, "numberOfJumpsAllowed", "Allowed jumps is set to zero, player will not be able to jump."));
        return results;
    }

    /// <summary>
    /// Gives null for a missing value or a reference, whose number is not known at validation.
    /// Comparing null with a number by ==, &lt; or &gt; is false, so such fields raise none of the
    /// warnings above.
    /// </summary>
    private static T? Constant<T>(VUKValue<T>? value) where T : struct => value is not null && !value.IsReference ? value.value : null;

    public override Deferred Run(VUKContext context)
    {
        // Returning early keeps a repeated Run from subscribing Jump twice and from resetting the
        // jump count in mid-air.
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        eventManager = MovementSetup.OwnerEvents(context);
        if ((target ?? new VUKTarget(VUKTargetType.Owner)).First(context) is { } obj)
        {
            playerRigidBody = obj.GetComponent<Rigidbody>();
            playerRigidBody2d = obj.GetComponent<Rigidbody2D>();
            controller = obj.GetComponent<CharacterController>();
            // Jump and Update do nothing without this component, so it is added when missing
            // before the land callback is attached.
            playerGrounded = obj.GetOrAddComponent<PlayerGrounded>();
            playerGrounded.Setup(groundTag?.GetValue(context), null, OnLand, eventManager);
            soundSource = obj.GetComponentInChildren<AudioSource>(true) ?? obj.AddComponent<AudioSource>();
        }
        else if (!warnedNoTarget)
        {
            warnedNoTarget = true;
            EngineLog.Warning(Name + ": the target is not there, so jumps are ignored.", this);
        }
        // The count starts afresh, but jumpState and waitingForRelease carry over from before a
        // stop.
        currentJumps = 0;
        var time = maxJumpTime?.GetValue(context) ?? 0f;
        // Zero and negative times both become 0, which selects simple mode in Jump; a time of -0.5
        // therefore acts like 0.
        cachedMaxJumpTime = time > 0f ? time : 0f;
        cachedExtraJumpForce = extraJumpForce?.GetValue(context) ?? 0f;
        inputStrength = 0f;
        cachedContext = context;

        var machine = MovementSetup.OwnerMachine(context);
        if (machine is null)
        {
            if (!warnedNoMachine)
            {
                warnedNoMachine = true;
                EngineLog.Warning(Name + ": the owner has no StateMachine to hear \"OnJump\" on.", this);
            }
            return run;
        }
        subscriptions = new List<EventSubscription>();
        animator = MovementSetup.FindAnimator(animationTarget, context, animator);
        // The handler reads the animator and the parameter through these functions at the time of
        // the event, so it sees what the fields hold then.
        jumpingParameter = MovementSetup.HookParameter(animator, jumpingParameterName, context, machine, "Jumping", subscriptions, () => animator, () => jumpingParameter);
        groundedParameter = MovementSetup.HookParameter(animator, groundedParameterName, context, machine, PlayerGrounded.GROUNDED_EVENT, subscriptions, () => animator, () => groundedParameter);
        subscriptions.Add(machine.Subscribe(InputEventType.OnJump.ToString(), Jump));
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        MovementSetup.Unsubscribe(subscriptions);
        return base.Stop();
    }

    /// <summary>"OnJump": a number other than 0 presses, 0 releases; data that is not a number is ignored.</summary>
    public void Jump(VUKEvent e)
    {
        if (!ControllerInput.TryReadFloat(e.data, out var x) || !playerGrounded.Exists()) return;
        inputStrength = x;
        if (x == 0f)
        {
            // A release allows the next press and, off the ground, ends the extra force by going
            // to Falling; a grounded player stays Grounded.
            waitingForRelease = false;
            if (jumpState != JumpState.Grounded) jumpState = JumpState.Falling;
            FireJumping(0f);
            return;
        }
        if (waitingForRelease)
        {
            FireJumping(0f);
            return;
        }
        var d = Direction();
        if (cachedMaxJumpTime == 0f || cachedExtraJumpForce == 0f)
        {
            // Set before the jump starts because Update reads it in JumpFrame to choose Falling
            // over Jumping. It is set even when the count refuses the press.
            waitingForRelease = true;
            JumpInputFirstFrame(d);
        }
        else if (jumpState is JumpState.JumpFrame or JumpState.Jumping)
        {
            // Further non-zero events during a held jump just keep it going, with the new input
            // strength; they do not use up another jump.
            jumpState = JumpState.Jumping;
        }
        else
        {
            // Reached from Grounded or Falling, so a new press in the air can start another jump.
            JumpInputFirstFrame(d);
        }
    }

    /// <summary>A jump press: accepted while the count allows, with a sound either way.</summary>
    public void JumpInputFirstFrame(Vector3 d)
    {
        var context = Context;
        var f = jumpForce?.GetValue(context) ?? 0f;
        var n = numberOfJumpsAllowed?.GetValue(context) ?? 0;
        // On the ground the count restarts even if OnLand has not run since the last jump.
        if (playerGrounded is { onGround: true }) currentJumps = 0;
        // With 2 jumps allowed, the first press raises the count from 0 to 1, the second in the
        // air to 2, and a third fails 2 < 2 until landing.
        if (currentJumps < n)
        {
            curJumpTime = 0f;
            currentJumps++;
            jumpState = JumpState.JumpFrame;
            FireJumping(inputStrength);
            // A character controller gets its speed in the JumpFrame step of Update, so just
            // bodies are pushed here.
            if (!controller.Exists())
            {
                if (playerRigidBody.Exists())
                {
                    var v = playerRigidBody.Velocity;
                    // Clearing the vertical speed first makes an air jump as strong as one from
                    // the ground: falling at -5 with an upward force of 6, the body leaves at 6
                    // instead of 1.
                    playerRigidBody.Velocity = new Vector3(v.X, 0f, v.Z);
                    playerRigidBody.AddForce(d * f, ForceMode.VelocityChange);
                }
                else if (playerRigidBody2d.Exists())
                {
                    playerRigidBody2d.Velocity = new Vector2(playerRigidBody2d.Velocity.X, 0f);
                    playerRigidBody2d.AddForce(new Vector2(d.X, d.Y) * f, ForceMode2D.Impulse);
                }
                else
                {
                    EngineLog.Warning(NoReceiver, this);
                }
            }
        }
        if (soundSource.Exists())
            MovementSetup.Play(soundSource, (currentJumps == 1 ? jumpSound : inAirJumpSound)?.GetValue(context));
        if (currentJumps == 1) eventManager?.FireEvent("JumpStarted", null);
    }

    protected override void Update()
    {
        if (!IsRunning || !playerGrounded.Exists()) return;
        var dt = Time.DeltaTime;
        switch (jumpState)
        {
            case JumpState.Falling:
                FireJumping(0f);
                // Gravity builds up in the speed frame by frame: at -10 and 0.02 seconds, an
                // upward 6 becomes 5.8.
                moveDirection.Y += Physics.Gravity.Y * dt;
                break;
            case JumpState.Jumping:
                curJumpTime += dt;
                // With 0.35 seconds allowed and frames of 0.1, the fourth frame reaches 0.4 and
                // ends the hold. That frame still adds its extra force below.
                if (curJumpTime > cachedMaxJumpTime)
                {
                    FireJumping(0f);
                    jumpState = JumpState.Falling;
                    waitingForRelease = true;
                }
                else
                {
                    FireJumping(inputStrength);
                }
                // Gravity is not applied during the hold, so the speed grows: an extra force of 2
                // at full input adds 0.2 in a frame of 0.1 seconds.
                moveDirection.Y += cachedExtraJumpForce * dt * inputStrength;
                break;
            case JumpState.JumpFrame:
                // Assigned, not added, so an earlier fall does not weaken an air jump.
                moveDirection.Y = jumpForce?.GetValue(Context) ?? 0f;
                // The grounded mark must go before the check at the end of this method, which
                // would otherwise set the state straight back to Grounded.
                playerGrounded.ClearGroundedSilently();
                eventManager?.FireEvent(PlayerGrounded.GROUNDED_EVENT, 0f);
                jumpState = waitingForRelease ? JumpState.Falling : JumpState.Jumping;
                break;
            default:
                // Resetting the speed on the ground keeps an earlier fall from carrying into the
                // next one.
                moveDirection.Y = minMove;
                break;
        }
        if (controller.Exists()) controller.Move(moveDirection * dt);
        // Checked after the move, so ground contact made by it can end the jump in this same
        // frame.
        if (playerGrounded.Exists() && playerGrounded.Grounded) jumpState = JumpState.Grounded;
    }

    protected override void FixedUpdate()
    {
        if (!IsRunning || controller.Exists() || jumpState != JumpState.Jumping) return;
        // An extra force of 2 at full input and a step of 0.02 seconds gives an impulse of 0.04
        // along the jump direction.
        var v = Direction() * (cachedExtraJumpForce * inputStrength * Time.DeltaTime);
        if (playerRigidBody.Exists()) playerRigidBody.AddForce(v, ForceMode.Impulse);
        else if (playerRigidBody2d.Exists()) playerRigidBody2d.AddForce(new Vector2(v.X, v.Y), ForceMode2D.Impulse);
    }

    /// <summary>The land callback of the player's <see cref="PlayerGrounded"/>.</summary>
    public void OnLand()
    {
        // The state itself is left to Update, which sets Grounded.
        currentJumps = 0;
        curJumpTime = 0f;
        eventManager?.FireEvent("Landed", null);
        FireJumping(0f);
        if (soundSource.Exists()) MovementSetup.Play(soundSource, landSound?.GetValue(Context));
    }

    private Vector3 Direction() => jumpDirection?.GetValue(Context) ?? Vector3.UnitY;

    private void FireJumping(float value) => eventManager?.FireEvent("Jumping", value);
}
