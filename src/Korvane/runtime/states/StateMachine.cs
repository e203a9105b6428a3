using System.Collections;
using Korvane.Engine;
using Korvane.Multiplayer;
using Korvane.Storage;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Takes its states from its direct children and keeps at most one of them current. Every applied change
/// is announced on its own bus as "changedState" with the new state. A change asked for while another is
/// being made is queued and applied at a later frame end, one per frame end, oldest first.
/// </summary>
[VUKAllowSubObjects(typeof(VUKAction), typeof(State))]
[VUKCategory("VUK/States")]
[VUKDescription("Holds one current state among its child states, and runs its own start actions while it runs.")]
public partial class StateMachine : VUKEventManager
{
    public const string ChangedStateEvent = "changedState";

    /// <summary>Run the machine when the component starts.</summary>
    public bool runOnStart = true;

    /// <summary>The saved state carries the object's world position and rotation.</summary>
    public bool persistTransform;

    /// <summary>Where the machine is saved; <see cref="StorageLevel.None"/> switches saving off.</summary>
    public StorageLevel storageLevel = StorageLevel.None;

    public StorageKeyType storageKeyType = StorageKeyType.ClassName;

    /// <summary>Save the state as an item of a list file, keyed by <see cref="storageKey"/>.</summary>
    public bool storeInList;

    /// <summary>The machine's own storage key; a new unique one is made on the first save when empty.</summary>
    public string? storageKey = "";

    /// <summary>The state entered when the machine runs without a current state.</summary>
    public EnumState InitialState = new();

    /// <summary>Another machine whose children are copied under this one whenever it runs.</summary>
    public StateMachine? template;

    public StateMachineMultiplayerBehavior multiplayerBehavior = StateMachineMultiplayerBehavior.ServerAndClient;

    /// <summary>A change is in progress; set when a change is applied, cleared at the end of the frame.</summary>
    [NonSerializedField] public bool changingState;

    [NonSerializedField] public State? changingTo;

    /// <summary>Changes asked for during a change, oldest first; none once the machine is destroyed.</summary>
    [NonSerializedField] public List<QueuedState>? queuedStates = new();

    [NonSerializedField] public IMultiplayerEntity? multiplayerEntity;

    /// <summary>The machine has run at least once.</summary>
    [NonSerializedField] public bool hasStarted;

    /// <summary>The pending debounced save.</summary>
    [NonSerializedField] public DelayedCall? queuedSaveCall;

    private State? currentState;
    private State? previousState;

    // The end-of-frame step of the last change, while it waits.
    private Coroutine? finishChange;

    // The state the disable and destroy hooks have already left, so the stop does not leave it again.
    private State? alreadyLeft;

    public bool IsRunning { get; set; }

    public State? CurrentState
    {
        get => currentState;
        set => ChangeState(value, new VUKContext(GameObject));
    }

    public State? PreviousState
    {
        get => previousState;
        set => previousState = value;
    }

    /// <summary>
    /// The name of the current state's object. Setting a name makes the child state of that name current;
    /// an empty name, a name no child bears or a child without a state changes nothing.
    /// </summary>
    public string? CurrentStateName
    {
        get => currentState?.GameObject.Name;
        set
        {
            if (string.IsNullOrEmpty(value)) return;
            var state = GetStateByName(value);
            if (state is not null) CurrentState = state;
        }
    }

    /// <summary>Child actions not flagged as stop actions.</summary>
    public virtual List<VUKAction> StartActions => FilterChildren<VUKAction>(a => !a.HasActionType(VUKActionType.Stop));

    /// <summary>The states on the active direct children.</summary>
    public virtual List<State> States => FilterChildren<State>();

    /// <summary>The state on the child of that name (inactive children too; a "/" walks a path).</summary>
    public State? GetStateByName(string? stateName) => FindChild(stateName)?.GetComponent<State>();

    private GameObject? FindChild(string? childName) =>
        string.IsNullOrEmpty(childName) ? null : Transform.Find(childName)?.GameObject;

    /// <summary>Changes to the child state of that name; warns and returns none when there is none.</summary>
    public Deferred? ChangeState(string? newStateName, VUKContext context)
    {
        var child = FindChild(newStateName);
        if (child is null)
        {
            EngineLog.Warning("Couldn't find state " + newStateName, GameObject);
            return null;
        }
        var state = child.GetComponent<State>();
        if (state is null)
        {
            EngineLog.Warning("Wasn't a state " + newStateName);
            return null;
        }
        return ChangeState(state, context);
    }

    /// <summary>
    /// Leaves the current state and enters the new one (none leaves the machine without a state). The
    /// result resolves when the entered state is later left.
    /// </summary>
    public Deferred ChangeState(State? newState, VUKContext? context)
    {
        context ??= new VUKContext(GameObject);
        if (context.owner != GameObject)
        {
            // Variables set during the change stay the caller's.
            var own = new VUKContext(context, GameObject);
            own.scope = context.scope;
            context = own;
        }

        if (!GameObject.ActiveSelf)
        {
            // Swapped only; the enable hook enters it once the object is active again.
            LeaveCurrent(context);
            previousState = currentState;
            currentState = newState;
            return Deferred.Succeed(true);
        }

        if (changingState)
        {
            if (newState == changingTo) return Deferred.Succeed(true);
            var queued = new QueuedState(newState, context);
            queuedStates?.Add(queued);
            return queued.dfrd;
        }

        changingState = true;
        changingTo = newState;
        LeaveCurrent(context);
        previousState = currentState;
        currentState = newState;

        var result = newState is null ? Deferred.Succeed(true) : newState.Enter(context);
        FireEvent(ChangedStateEvent, currentState, new VUKContext(GameObject));
        if (IsRunning) QueueSave();
        if (multiplayerBehavior == StateMachineMultiplayerBehavior.ServerDeterminesState && multiplayerEntity is not null)
            multiplayerEntity.ChangeState(CurrentStateName ?? "", context);
        if (GameObject.ActiveInHierarchy && !IsDestroyed) StartFinishChange();
        return result;
    }

    private void LeaveCurrent(VUKContext context)
    {
        if (currentState is not null && currentState != alreadyLeft) currentState.Leave(context);
    }

    private void StartFinishChange() => finishChange = StartCoroutine(FinishChange());

    private bool FinishPending => finishChange is not null && !finishChange.IsDone;

    private IEnumerator FinishChange()
    {
        yield return new WaitForEndOfFrame();
        changingState = false;
        if (queuedStates is null || queuedStates.Count == 0) yield break;
        var entry = queuedStates[0];
        queuedStates.RemoveAt(0);
        ChangeState(entry.state, entry.context).AddBoth((result, _) =>
        {
            entry.dfrd.Callback(result);
            return null;
        });
    }

    /// <summary>Starts the machine: its template, its initial state when it has no state, its start actions.</summary>
    public void Run()
    {
        if (IsRunning || IsDestroyed) return;
        var conductor = Conductor.instance;
        if (conductor is not null && !conductor.Started)
        {
            conductor.CallOnInitialized(_ => Run());
            return;
        }
        if (conductor is not null && multiplayerBehavior != StateMachineMultiplayerBehavior.ServerAndClient)
        {
            multiplayerEntity = GetComponent<IMultiplayerEntity>();
            if (multiplayerEntity is not null && !PassesMultiplayerGate(multiplayerEntity)) return;
        }
        IsRunning = true;
        hasStarted = true;
        ProcessTemplate();
        InitialState ??= new EnumState();
        if (currentState is null && !InitialState.IsEmpty) CurrentStateName = InitialState.value;
        RunStartActions();
    }

    private bool PassesMultiplayerGate(IMultiplayerEntity entity)
    {
        switch (multiplayerBehavior)
        {
            case StateMachineMultiplayerBehavior.ServerOnly when !entity.IsServer:
            case StateMachineMultiplayerBehavior.ClientOnly when !entity.IsClient:
            case StateMachineMultiplayerBehavior.LocalPlayerOnly when !entity.IsLocalPlayer:
                return false;
            case StateMachineMultiplayerBehavior.ServerDeterminesState when !entity.IsServer && entity.IsClient:
                InitialState = new EnumState(entity.CurrentState);
                break;
        }
        return true;
    }

    private void RunStartActions()
    {
        // Their results are not awaited; RunActions logs an action that throws.
        RunActions(StartActions, new VUKContext(GameObject));
    }

    /// <summary>Copies in the template's missing states and all its other children; every run does this again.</summary>
    public void ProcessTemplate()
    {
        // A template that has since been destroyed is as good as none.
        if (!template.Exists()) return;
        var source = template.GameObject;
        if (State.TemplateEnclosesObject(source, GameObject))
        {
            EngineLog.Warning("The template of state machine " + Name + " is its own object or one of its parents; it is not copied.", GameObject);
            return;
        }
        InitialState ??= new EnumState();
        if (InitialState.IsEmpty) InitialState.value = template.InitialState?.value;
        foreach (var child in State.Snapshot(source.Transform))
        {
            var templateChild = child.GameObject;
            if (!templateChild.Exists()) continue;
            if (templateChild.GetComponent<State>() is not null && GetStateByName(templateChild.Name) is not null) continue;
            var copy = Instantiate(templateChild, Transform);
            copy.Name = templateChild.Name;
        }
    }

    /// <summary>Stops the machine: leaves its state for none and stops its start actions.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        CurrentState = null;
        StopTheseActions(StartActions);
    }

    protected override void Start()
    {
        base.Start();
        if (runOnStart) Run();
    }

    protected override void OnEnable()
    {
        if (hasStarted)
        {
            base.OnEnable();
            // A state entered while the machine was disabled, or under an inactive parent, is entered already:
            // entering it again would run its start actions twice and orphan the result its change returned.
            if (currentState is { IsActive: false }) currentState.Enter(new VUKContext(GameObject));
            RunStartActions();
        }
        // A change made under an inactive parent, or one whose end-of-frame step the deactivation ended
        // before the machine ever ran, would otherwise keep every later change queued for good.
        if (changingState && !FinishPending && GameObject.ActiveInHierarchy) StartFinishChange();
    }

    protected override void OnDisable()
    {
        if (!hasStarted) return;
        base.OnDisable();
        // Write a pending save now: the stop below clears the current state it was queued to record.
        if (queuedSaveCall is not null) SaveLogged(DirectAccount(), DirectCharacter());
        LeaveWithoutRepeat();
        changingState = false;
    }

    // Quitting marks every object destroyed before its disable and destroy hooks run, and the storage service
    // goes with them: a pending save is written here, while the service is still there.
    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        var call = queuedSaveCall;
        if (call is null) return;
        if (!call.cancelled) call.Cancel();
        SaveLogged(DirectAccount(), DirectCharacter());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (queuedSaveCall is not null) SaveLogged(DirectAccount(), DirectCharacter());
        LeaveWithoutRepeat();
        queuedStates = null;
    }

    /// <summary>Leaves the current state once, then stops without the stop leaving it a second time.</summary>
    private void LeaveWithoutRepeat()
    {
        var state = currentState;
        state?.Leave(new VUKContext(GameObject));
        alreadyLeft = state;
        try
        {
            Stop();
        }
        finally
        {
            alreadyLeft = null;
        }
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        var states = States;
        for (var i = 0; i < states.Count; i++)
            for (var j = i + 1; j < states.Count; j++)
            {
                var name = states[i].GameObject.Name;
                if (name != states[j].GameObject.Name) continue;
                results.Add(ValidationResult.Error(this, "states", "More than one state has the name " + name
                    + ". This will cause undefined results when switching to this state. Please rename one of the duplicates."));
            }

        var initial = InitialState;
        var known = template is not null && template.Exists() ? template.States : states;
        if (initial is not null && !initial.IsEmpty)
        {
            var exists = states.Any(s => initial.Matches(s.GameObject.Name))
                         || (template.Exists() && template!.States.Any(s => initial.Matches(s.GameObject.Name)));
            if (!exists)
                results.Add(ValidationResult.Error(this, "InitialState", "State named '" + initial.value + "' does not exist. Please create it or update the field."));
        }
        else if (known.Count > 0)
        {
            results.Add(ValidationResult.Warning(this, "InitialState", "Initial State Name is not set, no state will be started."));
        }

        if (storageLevel != StorageLevel.None && GetComponent<ValueHolder>() is { storageLevel: not StorageLevel.None })
            results.Add(ValidationResult.Error(this, "storageLevel", "Can't set a Storage Level on both StateMachine and ValueHolder on the same object."));
        return results;
    }

    /// <summary>A change asked for while another was being made; its result resolves once it has been applied and left.</summary>
    public sealed class QueuedState
    {
        public State? state;
        public VUKContext context;
        public Deferred dfrd;

        public QueuedState(State? state, VUKContext context)
        {
            this.state = state;
            this.context = context;
            dfrd = new Deferred();
        }
    }
}
