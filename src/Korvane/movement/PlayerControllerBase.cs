using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Movement;

/// <summary>
/// What the player controllers share: the player lookup, the input events heard on the owner's state machine
/// ("OnWalk", "OnRun", "OnStrafe", "OnTurn"), the "Walking" and "Strafing" reports on the owner's first event
/// manager (from the last movement step's velocity, in the player's frame), and their animation hook-up.
/// </summary>
/// <remarks>
/// A state machine on the controller's own object or above it decides the player, whatever <see cref="player"/>
/// names. Without a state machine on the owner, or without a player, the controller warns once and moves
/// nothing. The inputs, the run flag and the last velocity stay across a stop.
/// </remarks>
public abstract class PlayerControllerBase : VUKAction
{
    public VUKTarget player = new();
    public FloatValue walkSpeed = new(1f);
    public FloatValue runSpeed = new(2f);
    public FloatValue turnSpeed = new(1f);

    /// <summary>The share of control kept in the air (physics variants), 0 to 1.</summary>
    public float jumpControl = 1f;

    public VUKTarget animationTarget = new();
    public StringValue walkingParameterName = new();
    public StringValue strafingParameterName = new();

    [NonSerializedField] public Animator? animator;
    [NonSerializedField] public AnimatorControllerParameter? walkingParameter;
    [NonSerializedField] public AnimatorControllerParameter? strafingParameter;
    [NonSerializedField] public GameObject? playerObject;
    [NonSerializedField] public VUKContext? cachedContext;
    [NonSerializedField] public List<EventSubscription> subscriptions = new();
    [NonSerializedField] public bool running;
    [NonSerializedField] public Vector3 currentVelocity;
    [NonSerializedField] public float walkInput;
    [NonSerializedField] public float strafeInput;
    [NonSerializedField] public float turnInput;
    [NonSerializedField] public VUKEventManager? eventManager;

    private bool warned;

    public virtual WalkAxisType WalkAxis => WalkAxisType.Z;

    public override bool IsContinuous => true;

    /// <summary>The run or the walk speed, read now.</summary>
    public float currentSpeed => (running ? runSpeed : walkSpeed)?.GetValue(Context) ?? 0f;

    private protected VUKContext Context => cachedContext ??= new VUKContext(GameObject);

    /// <summary>Whether the controller has what it needs to move: a player and a state machine to listen on.</summary>
    private protected bool Ready { get; private set; }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("walkSpeed"));
        results.AddRange(ValidateField("runSpeed"));
        if (walkSpeed is not null && !walkSpeed.IsReference && walkSpeed.value == 0f)
            results.Add(ValidationResult.Warning(this, "walkSpeed", "Walk speed is set to zero, player will not be able to move while walking."));
        if (runSpeed is not null && !runSpeed.IsReference && runSpeed.value == 0f)
            results.Add(ValidationResult.Warning(this, "runSpeed", "Run speed is set to zero, player will not be able to move while running."));
        return results;
    }

    private protected List<ValidationResult> ValidateAcceleration(List<ValidationResult> results, FloatValue? acceleration)
    {
        results.AddRange(ValidateField("acceleration"));
        if (acceleration is not null && !acceleration.IsReference && acceleration.value == 0f)
            results.Add(ValidationResult.Warning(this, "acceleration", "acceleration is set to zero, player will not be able to move."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        cachedContext = context;
        eventManager = MovementSetup.OwnerEvents(context);
        GetPlayerObjectReference();
        var machine = MovementSetup.OwnerMachine(context);
        Ready = machine is not null && playerObject.Exists();
        if (!Ready)
        {
            if (!warned)
            {
                warned = true;
                EngineLog.Warning(Name + (machine is null ? ": the owner has no StateMachine to hear the movement input on." : ": there is no player to move."), this);
            }
            return run;
        }
        subscriptions = new List<EventSubscription>
        {
            machine!.Subscribe(InputEventType.OnWalk.ToString(), Walk),
            machine.Subscribe(InputEventType.OnRun.ToString(), OnRunInput),
            machine.Subscribe(InputEventType.OnStrafe.ToString(), Strafe),
            machine.Subscribe(InputEventType.OnTurn.ToString(), Turn),
        };
        animator = MovementSetup.FindAnimator(animationTarget, context, animator);
        walkingParameter = MovementSetup.HookParameter(animator, walkingParameterName, context, machine, "Walking", subscriptions, () => animator, () => walkingParameter);
        strafingParameter = MovementSetup.HookParameter(animator, strafingParameterName, context, machine, "Strafing", subscriptions, () => animator, () => strafingParameter);
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        MovementSetup.Unsubscribe(subscriptions);
        return base.Stop();
    }

    /// <summary>Sets <see cref="playerObject"/>: a state machine on this object or above wins over <see cref="player"/>.</summary>
    public void GetPlayerObjectReference()
    {
        playerObject = player?.First(Context) ?? MovementSetup.TaggedOrNamedPlayer();
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<StateMachine>() is not null)
            {
                playerObject = t.GameObject;
                break;
            }
        playerObject ??= MovementSetup.TaggedOrNamedPlayer();
    }

    public void Walk(VUKEvent e)
    {
        if (!ControllerInput.TryReadFloat(e.data, out var n)) return;
        walkInput = n;
        if (eventManager is not null) eventManager.FireEvent("Walking", AlongWalkAxis(LocalVelocity()));
    }

    public void OnRunInput(VUKEvent e)
    {
        if (ControllerInput.TryReadFloat(e.data, out var n)) running = n != 0f;
    }

    public void Strafe(VUKEvent e)
    {
        if (!ControllerInput.TryReadFloat(e.data, out var n)) return;
        strafeInput = n;
        if (eventManager is not null) eventManager.FireEvent("Strafing", LocalVelocity().X);
    }

    public void Turn(VUKEvent e)
    {
        if (!ControllerInput.TryReadFloat(e.data, out var n)) return;
        turnInput = n;
        if (playerObject.Exists()) TurnPlayer(n * (turnSpeed?.GetValue(Context) ?? 0f));
    }

    private protected void TurnPlayer(float degrees) => playerObject!.Transform.Rotate(new Vector3(0f, degrees, 0f));

    private protected Vector3 LocalVelocity() =>
        playerObject.Exists() ? playerObject.Transform.InverseTransformDirection(currentVelocity) : currentVelocity;

    private protected float AlongWalkAxis(Vector3 local) => WalkAxis == WalkAxisType.X ? local.X : local.Z;

    private protected Vector3 Forward => playerObject!.Transform.Forward;

    private protected Vector3 Right => playerObject!.Transform.Right;

    /// <summary>The extra turn of top-down mode: once in the first step after each change to a new non-zero turn input.</summary>
    private protected void TurnOnChange(ref float last)
    {
        if (turnInput != 0f && turnInput != last) TurnPlayer(turnInput * (turnSpeed?.GetValue(Context) ?? 0f));
        last = turnInput;
    }

    /// <summary>"Walking" 0 when the walking component changed and came to rest; then the local velocity is remembered.</summary>
    private protected void StopReport(ref Vector3 last)
    {
        var local = LocalVelocity();
        var along = AlongWalkAxis(local);
        if (along != AlongWalkAxis(last) && MathF.Abs(along) < 0.01f) eventManager?.FireEvent("Walking", 0f);
        last = local;
    }
}
