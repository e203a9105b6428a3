/*
 * Drives a state machine for each layer from a controller asset. Accessors and playback requests
 * go through EnsureBound, so Bind has copied the asset's parameters and built a LayerPlayback per
 * layer before any of them is used. Play and the cross-fades only store a request on a layer; Step
 * later runs StepLayer on the layers in order, which applies the request, advances time, sends
 * clip events, ends or starts transitions and calls state hooks. Hooks and events are outside code
 * that may disable, destroy or rebind the animator in mid-step, so Alive is tested again after
 * they run.
 */
namespace Korvane.Engine;

/// <summary>
/// Plays a controller asset on an object: keeps the parameter values and, per layer, the state playing,
/// the state being blended in and the time in each. It is advanced by the engine after Update (on scaled
/// time); state hooks and animation events are delivered during that advance.
/// Hooks: entering a state notifies enter when the transition into it starts (at once for the default
/// state and for instant transitions, after the exit of the state left); leaving notifies exit when the
/// transition out of it ends. While a transition runs, both states report update and both clips play.
/// </summary>
public sealed class Animator : Behaviour
{
    [SerializeField] private AnimatorController? runtimeAnimatorController;
    [SerializeField] private float speed = 1f;
    [SerializeField] private bool keepAnimatorStateOnDisable;

    /// <summary>
    /// The controller in use; null when none is assigned or the assigned one no longer exists. The
    /// code tests this field, not the serialised one, to learn whether there is anything to play.
    /// </summary>
    private AnimatorController? bound;
    /// <summary>
    /// The serialised value that the last Bind saw, kept even when that asset turned out not to
    /// exist. EnsureBound compares against it, so a dead asset does not cause a new bind on every
    /// call.
    /// </summary>
    private AnimatorController? boundFrom;
    private bool bindPending = true;
    /// <summary>
    /// Decided in OnDisable and used up in the next OnEnable. It starts false, so values set before
    /// the first enabling survive it.
    /// </summary>
    private bool resetOnEnable;
    private AnimatorControllerParameter[] parameters = Array.Empty<AnimatorControllerParameter>();
    private readonly Dictionary<string, int> indexByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> indexByHash = new();
    /// <summary>
    /// These three arrays run parallel to the parameters: each parameter has a slot in all of them,
    /// and its type tells which slot counts. Triggers share the flags with bools.
    /// </summary>
    private float[] floats = Array.Empty<float>();
    private int[] ints = Array.Empty<int>();
    private bool[] flags = Array.Empty<bool>();
    /// <summary>
    /// Replaced as a whole by Bind, so a LayerPlayback held across a hook may no longer belong to
    /// the animator.
    /// </summary>
    private LayerPlayback[] layers = Array.Empty<LayerPlayback>();

    /// <summary>The controller asset played; setting it starts over from the default states.</summary>
    public AnimatorController? RuntimeAnimatorController
    {
        get => runtimeAnimatorController;
        set
        {
            // Assigning the controller that is already bound keeps the playback going. Use Rebind
            // to start over with the same one.
            if (runtimeAnimatorController == value && !bindPending) return;
            runtimeAnimatorController = value;
            Bind();
        }
    }

    /// <summary>Factor on the playback speed of every layer.</summary>
    public float Speed
    {
        get => speed;
        // A non-finite value is ignored and the old speed stays. Negative values are accepted and
        // make time run backwards.
        set => speed = float.IsFinite(value) ? value : speed;
    }

    /// <summary>When false (the default), disabling the animator forgets its playback and parameters: it starts over when enabled again.</summary>
    public bool KeepAnimatorStateOnDisable { get => keepAnimatorStateOnDisable; set => keepAnimatorStateOnDisable = value; }

    /// <summary>Whether a controller is assigned and bound.</summary>
    public bool HasController => Controller is not null;

    /// <summary>A stable hash of a name, the same that states, tags and parameters carry.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over UTF-16 code units: fast, stable across runs and platforms.
        unchecked
        {
            // Both bytes of each UTF-16 unit are mixed in, low byte first, and the multiplication
            // wraps. A null name hashes like an empty one. Any change here alters ids that callers
            // have computed earlier and kept.
            var hash = 2166136261u;
            foreach (var c in name ?? "")
            {
                hash = (hash ^ (byte)c) * 16777619u;
                hash = (hash ^ (byte)(c >> 8)) * 16777619u;
            }
            return (int)hash;
        }
    }

    public AnimatorControllerParameter[] Parameters
    {
        get
        {
            EnsureBound();
            // A copy, so that a caller who reorders or overwrites the array does not break the
            // index maps and the value arrays.
            return (AnimatorControllerParameter[])parameters.Clone();
        }
    }

    public int ParameterCount
    {
        get
        {
            EnsureBound();
            return parameters.Length;
        }
    }

    public AnimatorControllerParameter GetParameter(int index)
    {
        EnsureBound();
        // The unsigned cast turns a negative index into a huge number, so one comparison rejects
        // both ends of the range.
        if ((uint)index >= (uint)parameters.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, "The animator has " + parameters.Length + " parameters.");
        return parameters[index];
    }

    /// <summary>
    /// A failed lookup yields zero after Index has logged a warning; it does not throw. The same
    /// holds for the other getters, and for the setters, which then change nothing.
    /// </summary>
    public float GetFloat(string name) => Index(name, AnimatorControllerParameterType.Float, out var i) ? floats[i] : 0f;
    public float GetFloat(int id) => Index(id, AnimatorControllerParameterType.Float, out var i) ? floats[i] : 0f;
    public int GetInteger(string name) => Index(name, AnimatorControllerParameterType.Int, out var i) ? ints[i] : 0;
    public int GetInteger(int id) => Index(id, AnimatorControllerParameterType.Int, out var i) ? ints[i] : 0;

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) => Index(name, AnimatorControllerParameterType.Bool, out var i) && flags[i];
    public bool GetBool(int id) => Index(id, AnimatorControllerParameterType.Bool, out var i) && flags[i];

    public void SetFloat(string name, float value)
    {
        if (Index(name, AnimatorControllerParameterType.Float, out var i)) floats[i] = value;
    }

    public void SetFloat(int id, float value)
    {
        if (Index(id, AnimatorControllerParameterType.Float, out var i)) floats[i] = value;
    }

    public void SetInteger(string name, int value)
    {
        if (Index(name, AnimatorControllerParameterType.Int, out var i)) ints[i] = value;
    }

    public void SetInteger(int id, int value)
    {
        if (Index(id, AnimatorControllerParameterType.Int, out var i)) ints[i] = value;
    }

    public void SetBool(string name, bool value)
    {
        if (Index(name, AnimatorControllerParameterType.Bool, out var i)) flags[i] = value;
    }

    public void SetBool(int id, bool value)
    {
        if (Index(id, AnimatorControllerParameterType.Bool, out var i)) flags[i] = value;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name)
    {
        // The flag is not tied to a layer or to a frame: it waits until Begin clears it for a
        // transition that tested it.
        if (Index(name, AnimatorControllerParameterType.Trigger, out var i)) flags[i] = true;
    }

    public void SetTrigger(int id)
    {
        if (Index(id, AnimatorControllerParameterType.Trigger, out var i)) flags[i] = true;
    }

    public void ResetTrigger(string name)
    {
        if (Index(name, AnimatorControllerParameterType.Trigger, out var i)) flags[i] = false;
    }

    public void ResetTrigger(int id)
    {
        if (Index(id, AnimatorControllerParameterType.Trigger, out var i)) flags[i] = false;
    }

    public int LayerCount
    {
        get
        {
            EnsureBound();
            return layers.Length;
        }
    }

    public string GetLayerName(int layerIndex) => Layer(layerIndex)?.Layer.Name ?? "";

    /// <summary>
    /// The first layer with exactly this name wins, and nothing is logged when there is none. Take
    /// care when passing the result on: Play and the cross-fades read -1 as a request to search the
    /// layers.
    /// </summary>
    public int GetLayerIndex(string layerName)
    {
        EnsureBound();
        for (var i = 0; i < layers.Length; i++)
            if (layers[i].Layer.Name == layerName) return i;
        return -1;
    }

    public float GetLayerWeight(int layerIndex) => Layer(layerIndex)?.Weight ?? 0f;

    public void SetLayerWeight(int layerIndex, float weight)
    {
        // The weight is clamped to 0..1, and a non-finite one is ignored. It lasts until the next
        // Bind, which restores the default weight from the asset.
        if (Layer(layerIndex) is { } layer && float.IsFinite(weight)) layer.Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>
    /// Gives the default value when the index is invalid or the layer has no state. During a
    /// transition this is still the state being left; it changes only when the blend ends.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        Layer(layerIndex) is { Current: { } state } layer ? Info(state, layer.CurrentTime) : default;

    /// <summary>The state being blended in; empty when no transition runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) =>
        Layer(layerIndex) is { Next: { } state } layer ? Info(state, layer.NextTime) : default;

    /// <summary>
    /// A non-null Next is the one mark of a running transition; the other transition values mean
    /// nothing without it.
    /// </summary>
    public bool IsInTransition(int layerIndex) => Layer(layerIndex)?.Next is not null;

    /// <summary>The clips playing on a layer with their blend weights: during a transition both the state left and the state entered.</summary>
    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layerIndex)
    {
        var list = new List<AnimatorClipInfo>(2);
        GetCurrentAnimatorClipInfo(layerIndex, list);
        return list.ToArray();
    }

    public void GetCurrentAnimatorClipInfo(int layerIndex, List<AnimatorClipInfo> clips)
    {
        clips.Clear();
        if (Layer(layerIndex) is not { } layer) return;
        // The two weights are 1 - blend and blend, so they add up to 1 when both states have a
        // clip. A state without a clip is left out and its share is not given to the other. The
        // layer's own weight is not multiplied in.
        var blend = layer.BlendWeight;
        if (layer.Current?.Clip is { } current) clips.Add(new AnimatorClipInfo(current, 1f - blend));
        if (layer.Next?.Clip is { } next) clips.Add(new AnimatorClipInfo(next, blend));
    }

    public int GetCurrentAnimatorClipInfoCount(int layerIndex)
    {
        if (Layer(layerIndex) is not { } layer) return 0;
        return (layer.Current?.Clip is null ? 0 : 1) + (layer.Next?.Clip is null ? 0 : 1);
    }

    /// <summary>The clip being blended in; empty when no transition runs.</summary>
    public AnimatorClipInfo[] GetNextAnimatorClipInfo(int layerIndex) =>
        Layer(layerIndex) is { Next.Clip: { } clip } layer ? [new AnimatorClipInfo(clip, layer.BlendWeight)] : Array.Empty<AnimatorClipInfo>();

    public bool HasState(int layerIndex, int stateHash) => Layer(layerIndex)?.Layer.FindState(stateHash) is not null;

    /// <summary>Switches to a state at the next animator update. Layer -1 is the first layer that has the state; a normalised time of negative infinity keeps a state that is already playing as it is.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Request(stateName, layer, new PlayRequest(null, normalizedTime, 0f, false), "Play");

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Request(stateNameHash, layer, new PlayRequest(null, normalizedTime, 0f, false), "Play");

    /// <summary>Blends into a state over a fraction of the current state's length, at the next animator update.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        Request(stateName, layer, new PlayRequest(null, normalizedTimeOffset, Math.Max(0f, normalizedTransitionDuration), true), "CrossFade");

    /// <summary>Blends into a state over a number of seconds, at the next animator update.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        Request(stateName, layer, new PlayRequest(null, normalizedTimeOffset, Math.Max(0f, fixedTransitionDuration), true) { Fixed = true }, "CrossFadeInFixedTime");

    /// <summary>Starts over: parameters back to their defaults, every layer back in its default state (entered at the next update).</summary>
    public void Rebind() => Bind();

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds now, as the engine does once per frame.</summary>
    public void Update(float deltaTime) => Step(deltaTime);

    protected internal override void Awake() => EnsureBound();

    protected internal override void OnEnable()
    {
        // The reset happens on enabling, not on disabling, so the last state can still be read
        // while disabled. Parameters set during that time are lost with it.
        if (resetOnEnable) Bind();
        resetOnEnable = false;
        EnsureBound();
        EngineLoop.GetSystem<AnimatorSystem>().Add(this);
    }

    protected internal override void OnDisable()
    {
        EngineLoop.GetSystem<AnimatorSystem>().Remove(this);
        // The setting is read at the moment of disabling; changing it while the animator is
        // disabled has no effect on the next enabling.
        resetOnEnable = !keepAnimatorStateOnDisable;
    }

    protected internal override void OnDestroy() => EngineLoop.GetSystem<AnimatorSystem>().Remove(this);

    private AnimatorController? Controller
    {
        get
        {
            EnsureBound();
            return bound;
        }
    }

    private void EnsureBound()
    {
        // A scene loader may set the serialised field directly; bind on first use.
        if (bindPending || boundFrom != runtimeAnimatorController || (bound is not null && bound.IsDestroyed)) Bind();
    }

    private void Bind()
    {
        // Both marks are set before anything else, so that EnsureBound sees this bind as done even
        // when no controller is found.
        bindPending = false;
        boundFrom = runtimeAnimatorController;
        bound = runtimeAnimatorController.Exists() ? runtimeAnimatorController : null;
        indexByName.Clear();
        indexByHash.Clear();
        if (bound is null)
        {
            parameters = Array.Empty<AnimatorControllerParameter>();
            floats = Array.Empty<float>();
            ints = Array.Empty<int>();
            flags = Array.Empty<bool>();
            layers = Array.Empty<LayerPlayback>();
            return;
        }
        parameters = bound.Parameters.ToArray();
        floats = new float[parameters.Length];
        ints = new int[parameters.Length];
        flags = new bool[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            // With duplicate names or hashes the first parameter keeps the entry, so a later
            // duplicate cannot be reached by name or by id.
            indexByName.TryAdd(p.Name, i);
            indexByHash.TryAdd(p.NameHash, i);
            floats[i] = p.DefaultFloat;
            ints[i] = p.DefaultInt;
            // A trigger starts unset whatever default its asset entry carries; only bools take
            // theirs.
            flags[i] = p.Type == AnimatorControllerParameterType.Bool && p.DefaultBool;
        }
        // Fresh playback objects drop running transitions, pending requests and changed weights in
        // one go. The enter hook of the default state is only marked here and is delivered by the
        // next step, so binding itself never calls outside code.
        layers = bound.Layers.Select(l => new LayerPlayback(l)).ToArray();
    }

    /// <summary>
    /// Finds a parameter's slot and checks its type. On false the index must not be used: it is -1
    /// for an unknown name, but a real slot of another type after a mismatch.
    /// </summary>
    private bool Index(string name, AnimatorControllerParameterType type, out int index)
    {
        EnsureBound();
        if (name is null || !indexByName.TryGetValue(name, out index))
        {
            index = -1;
            ReportMissing("'" + name + "'");
            return false;
        }
        return CheckType(index, type);
    }

    private bool Index(int hash, AnimatorControllerParameterType type, out int index)
    {
        EnsureBound();
        if (!indexByHash.TryGetValue(hash, out index))
        {
            index = -1;
            ReportMissing("with hash " + hash);
            return false;
        }
        return CheckType(index, type);
    }

    private bool CheckType(int index, AnimatorControllerParameterType type)
    {
        // The exception for bools works one way: GetBool and SetBool accept a trigger, whereas
        // SetTrigger on a bool only warns.
        var actual = parameters[index].Type;
        // Reading a trigger as a bool tells whether it is set.
        if (actual == type || (type == AnimatorControllerParameterType.Bool && actual == AnimatorControllerParameterType.Trigger)) return true;
        EngineLog.Warning("Parameter '" + parameters[index].Name + "' of animator '" + Name + "' is a " + actual + ", not a " + type + ".", this);
        return false;
    }

    private void ReportMissing(string what)
    {
        if (bound is null) EngineLog.Warning("Animator '" + Name + "' has no controller: parameter " + what + " does not exist.", this);
        else EngineLog.Warning("Parameter " + what + " does not exist in controller '" + bound.Name + "' of animator '" + Name + "'.", this);
    }

    private LayerPlayback? Layer(int layerIndex)
    {
        EnsureBound();
        if ((uint)layerIndex < (uint)layers.Length) return layers[layerIndex];
        // Without a controller there are no layers, so every index would be invalid; the error is
        // held back then and callers simply get their empty result.
        if (bound is not null) EngineLog.Error("Invalid layer index " + layerIndex + ": animator '" + Name + "' has " + layers.Length + " layers.", this);
        return null;
    }

    /// <summary>
    /// The normalised time is not wrapped: 2.5 seconds into a state of 2 seconds gives 1.25, the
    /// whole part counting finished passes.
    /// </summary>
    private AnimatorStateInfo Info(AnimatorState state, float time) => new(state, time / state.Length, state.Speed, 1f);

    private void Request(string stateName, int layer, PlayRequest request, string operation)
    {
        EnsureBound();
        Request(layer, request with { Target = null }, l => l.Layer.FindState(stateName), "'" + stateName + "'", operation);
    }

    private void Request(int stateHash, int layer, PlayRequest request, string operation)
    {
        EnsureBound();
        Request(layer, request, l => l.Layer.FindState(stateHash), "with hash " + stateHash, operation);
    }

    /// <summary>
    /// Looks the state up at once, so a wrong name is reported at the call, though the switch waits
    /// for the next step. The string and hash overloads differ only in the find function and in the
    /// text of the warning.
    /// </summary>
    private void Request(int layer, PlayRequest request, Func<LayerPlayback, AnimatorState?> find, string what, string operation)
    {
        // An index out of range leaves no candidates and therefore ends in the same warning as an
        // unknown state.
        var candidates = layer == -1 ? layers : (uint)layer < (uint)layers.Length ? [layers[layer]] : Array.Empty<LayerPlayback>();
        foreach (var l in candidates)
        {
            if (find(l) is not { } state) continue;
            // Each layer holds one request, so the last call before the step replaces earlier ones
            // for that layer.
            l.Pending = request with { Target = state };
            return;
        }
        EngineLog.Warning("Animator." + operation + ": state " + what + " could not be found on animator '" + Name + "'.", this);
    }

    /// <summary>
    /// Whether a step may go on. It is asked again after each delivery to hooks or events, because
    /// any of them may destroy or disable the animator or take its controller away.
    /// </summary>
    private bool Alive => !IsDestroyed && IsActiveAndEnabled && bound is not null;

    internal void Step(float deltaTime)
    {
        EnsureBound();
        if (bound is null) return;
        var dt = deltaTime * speed;
        // The speed can come from the serialised field, past the check in its setter, and the
        // caller may pass any delta. A NaN added to a layer's time would stay there for good, so
        // the step counts as zero instead.
        if (!float.IsFinite(dt)) dt = 0f;
        for (var i = 0; i < layers.Length && Alive; i++)
        {
            var controllerAtStart = bound;
            StepLayer(layers[i], i, dt);
            // The array now belongs to another controller, and the index would go on in the middle
            // of its layers. The new ones start with the next step.
            if (bound != controllerAtStart) return; // a hook swapped the controller
        }
    }

    private void StepLayer(LayerPlayback layer, int index, float dt)
    {
        // Comes before the pending request, so a Play made before the first step still gives the
        // default state its enter hook, followed by its exit and the enter of the target.
        if (layer.EnterPending)
        {
            layer.EnterPending = false;
            if (layer.Current is { } first) Notify(Hook.Enter, first, layer.CurrentTime, index);
            if (!Alive) return;
        }
        if (layer.Pending is { } request)
        {
            // Cleared before it is applied, so a request that a hook makes meanwhile is kept for
            // the next step and not wiped out.
            layer.Pending = null;
            ApplyRequest(layer, index, request);
            if (!Alive) return;
        }
        if (layer.Current is not { } current) return;

        // Advance the playing states and deliver the events their clips pass.
        var currentFrom = layer.CurrentTime;
        // The start time and the fresh mark are saved before the advance, since events and exit
        // times are tested on the span just covered. A fresh span includes its start: [0, 0.02] in
        // the first step, then (0.02, 0.04], so a mark at 0 counts once and none counts twice.
        var currentFresh = layer.CurrentFresh;
        layer.CurrentTime += dt * current.Speed;
        layer.CurrentFresh = false;
        float nextFrom = 0f;
        var nextFresh = false;
        if (layer.Next is { } next)
        {
            nextFrom = layer.NextTime;
            nextFresh = layer.NextFresh;
            layer.NextTime += dt * next.Speed;
            layer.NextFresh = false;
            layer.Elapsed += dt;
        }
        // Taken after the elapsed time has grown: 0.1 of 0.4 seconds gives the entering clip 0.25
        // and the leaving one 0.75.
        var blend = layer.BlendWeight;
        FireEvents(current, currentFrom, layer.CurrentTime, currentFresh, 1f - blend);
        if (!Alive) return;
        // An event handler can advance this animator again and so change the layer; the saved
        // start time of the entering state is used only while the layer still has the same current
        // state.
        if (layer.Next is { } blending && layer.Current == current)
        {
            FireEvents(blending, nextFrom, layer.NextTime, nextFresh, blend);
            if (!Alive) return;
        }

        // A finished blend hands over to the state blended in.
        if (layer.Next is not null && layer.Elapsed >= layer.Duration)
        {
            // The fields are switched before the exit hook runs, so a hook that queries the
            // animator already sees the new state as current and no transition.
            var left = layer.Current!;
            var leftTime = layer.CurrentTime;
            layer.Current = layer.Next;
            layer.CurrentTime = layer.NextTime;
            layer.CurrentFresh = false;
            layer.Next = null;
            layer.Active = null;
            Notify(Hook.Exit, left, leftTime, index);
            if (!Alive) return;
            // The state taken over has covered its own span in this step. Passing that span on
            // lets an exit time it crossed just now start the next transition below, instead of
            // being missed.
            currentFrom = nextFrom;
            currentFresh = nextFresh;
        }

        if (layer.Next is null)
        {
            var state = layer.Current!;
            // Any-state transitions take precedence over the state's own ones.
            var chosen = Choose(layer.Layer.AnyStateTransitions, state, currentFrom, layer.CurrentTime, currentFresh, anyState: true)
                ?? Choose(state.Transitions, state, currentFrom, layer.CurrentTime, currentFresh, anyState: false);
            if (chosen is not null)
            {
                Begin(layer, index, chosen, fromDestination: false);
                if (!Alive) return;
            }
        }
        else if (layer.Active is { InterruptionSource: not TransitionInterruptionSource.None } active)
        {
            // A running transition gives way only to transitions of the states its source setting
            // names, and any-state transitions are not looked at. Blends started by a request have
            // no active transition and so skip this whole branch.
            var sourceFirst = active.InterruptionSource is TransitionInterruptionSource.Source or TransitionInterruptionSource.SourceThenDestination;
            var useSource = active.InterruptionSource != TransitionInterruptionSource.Destination;
            var useDestination = active.InterruptionSource != TransitionInterruptionSource.Source;
            AnimatorStateTransition? FromSource() => useSource ? Choose(layer.Current!.Transitions, layer.Current!, currentFrom, layer.CurrentTime, currentFresh, false) : null;
            AnimatorStateTransition? FromDestination() => useDestination ? Choose(layer.Next!.Transitions, layer.Next!, nextFrom, layer.NextTime, nextFresh, false) : null;
            var fromSource = sourceFirst ? FromSource() : null;
            var fromDestination = fromSource is null ? FromDestination() : null;
            // The source's turn when the destination goes first: it is searched only after the
            // destination has found nothing.
            if (fromSource is null && fromDestination is null && !sourceFirst) fromSource = FromSource();
            if (fromSource is not null) Begin(layer, index, fromSource, fromDestination: false);
            else if (fromDestination is not null) Begin(layer, index, fromDestination, fromDestination: true);
            if (!Alive) return;
        }

        // A state entered by a transition begun in this same step gets its update hook here as
        // well, still at its start offset, because the advance came earlier.
        if (layer.Current is { } playing) Notify(Hook.Update, playing, layer.CurrentTime, index);
        if (!Alive) return;
        if (layer.Next is { } entering) Notify(Hook.Update, entering, layer.NextTime, index);
    }

    /// <summary>
    /// Returns the first transition in list order that may fire, so the order in the asset is the
    /// priority. One with neither conditions nor an exit time fires at once.
    /// </summary>
    private AnimatorStateTransition? Choose(List<AnimatorStateTransition> transitions, AnimatorState from, float fromTime, float toTime, bool fresh, bool anyState)
    {
        var length = from.Length;
        foreach (var transition in transitions)
        {
            if (anyState && !transition.CanTransitionToSelf && transition.DestinationState == from.Name) continue;
            if (!ConditionsHold(transition)) continue;
            if (transition.HasExitTime && !Crossed(fromTime / length, toTime / length, transition.ExitTime, fresh)) continue;
            return transition;
        }
        return null;
    }

    /// <summary>Whether the normalised time passed the exit time in this step; exit times below 1 come round on every pass.</summary>
    private static bool Crossed(float from, float to, float exit, bool inclusive)
    {
        if (to < from) return false;
        double mark = exit;
        // For exit 0.75 and a step from 1.7 to 1.8, the floor of 0.95 is 0, so the mark starts at
        // 0.75; that lies before 1.7 and moves on to 1.75, which is within the step. From 1.8 the
        // next mark would be 2.75. The sums use doubles to keep precision after many passes.
        if (exit < 1f)
        {
            mark += Math.Max(0.0, Math.Floor(from - (double)exit));
            if (mark < from || (!inclusive && mark == from)) mark += 1.0;
        }
        else if (mark < from || (!inclusive && mark == from))
        {
            // An exit time of 1 or more is a single point: for 1.5, a step from 1.4 to 1.6 crosses
            // it, and once it is passed it does not come round again.
            return false;
        }
        return mark <= to;
    }

    private bool ConditionsHold(AnimatorStateTransition transition)
    {
        // The conditions are joined by "and", so an empty list holds. A condition on a parameter
        // that the controller lacks blocks its transition without a warning, as this runs in every
        // step.
        foreach (var condition in transition.Conditions)
        {
            if (!indexByName.TryGetValue(condition.Parameter, out var i)) return false;
            var type = parameters[i].Type;
            var value = type == AnimatorControllerParameterType.Float ? floats[i] : ints[i];
            var holds = condition.Mode switch
            {
                AnimatorConditionMode.If => flags[i],
                AnimatorConditionMode.IfNot => !flags[i],
                AnimatorConditionMode.Greater => value > condition.Threshold,
                AnimatorConditionMode.Less => value < condition.Threshold,
                AnimatorConditionMode.Equals => ints[i] == condition.Threshold,
                AnimatorConditionMode.NotEqual => ints[i] != condition.Threshold,
                _ => false,
            };
            if (!holds) return false;
        }
        return true;
    }

    private void Begin(LayerPlayback layer, int index, AnimatorStateTransition transition, bool fromDestination)
    {
        // A transition uses up the triggers it tested.
        foreach (var condition in transition.Conditions)
            if (indexByName.TryGetValue(condition.Parameter, out var i) && parameters[i].Type == AnimatorControllerParameterType.Trigger)
                flags[i] = false;

        // The triggers are already cleared at this point. Flags are shared by the layers, so
        // layers stepped later in the same step no longer see a trigger that an earlier one used.
        var target = layer.Layer.FindState(transition.DestinationState);
        if (target is null) return;
        // The transition's owner is the state whose length scales a relative duration: 0.25 of a
        // source of 2 seconds is 0.5 seconds, while a fixed duration is in seconds already.
        var source = fromDestination ? layer.Next! : layer.Current!;
        var seconds = transition.HasFixedDuration ? transition.Duration : transition.Duration * source.Length;
        StartTransition(layer, index, target, seconds, transition.Offset, transition, fromDestination);
    }

    /// <summary>
    /// Common end of asset transitions and requests. It first settles a blend still running, then
    /// either switches at once or sets up a new blend that later steps advance.
    /// </summary>
    private void StartTransition(LayerPlayback layer, int index, AnimatorState target, float seconds, float normalizedOffset, AnimatorStateTransition? transition, bool fromDestination)
    {
        var offsetTime = (float.IsFinite(normalizedOffset) ? normalizedOffset : 0f) * target.Length;
        if (layer.Next is { } blending)
        {
            // Interrupted: the state that no longer plays is left now.
            if (fromDestination)
            {
                // The transition belongs to the state being blended in, so that state becomes
                // current at the time it has reached, and the old current state is left early.
                var left = layer.Current!;
                var leftTime = layer.CurrentTime;
                layer.Current = blending;
                layer.CurrentTime = layer.NextTime;
                layer.Next = null;
                Notify(Hook.Exit, left, leftTime, index);
            }
            else
            {
                // The current state goes on as the source, and the state that was being blended in
                // gets its exit hook although it never became current.
                var abandonedTime = layer.NextTime;
                layer.Next = null;
                Notify(Hook.Exit, blending, abandonedTime, index);
            }
            if (!Alive) return;
        }
        // No blend to run: the switch is complete before either hook is called, with exit before
        // enter. The fresh mark lets events at the start offset fire in the next advance.
        if (seconds <= 0f)
        {
            var left = layer.Current;
            var leftTime = layer.CurrentTime;
            layer.Current = target;
            layer.CurrentTime = offsetTime;
            layer.CurrentFresh = true;
            layer.Active = null;
            if (left is not null) Notify(Hook.Exit, left, leftTime, index);
            if (!Alive) return;
            Notify(Hook.Enter, target, offsetTime, index);
            return;
        }
        layer.Next = target;
        layer.NextTime = offsetTime;
        layer.NextFresh = true;
        // Null for a blend that a request started; its interruption setting is then absent, and
        // only another request can cut it short.
        layer.Active = transition;
        layer.Elapsed = 0f;
        layer.Duration = seconds;
        Notify(Hook.Enter, target, offsetTime, index);
    }

    private void ApplyRequest(LayerPlayback layer, int index, PlayRequest request)
    {
        var target = request.Target!;
        if (request.Blend)
        {
            var source = layer.Current;
            var seconds = request.Fixed ? request.Duration : request.Duration * (source?.Length ?? 1f);
            StartTransition(layer, index, target, seconds, request.NormalizedTime, null, fromDestination: false);
            return;
        }
        var keep = float.IsNegativeInfinity(request.NormalizedTime);
        // Only a state playing alone is left untouched; with a transition running, the code below
        // ends that transition first.
        if (keep && layer.Current == target && layer.Next is null) return;
        // Turns the normalised time into seconds, 0.5 in a state of 2 seconds being 1. With no
        // usable time given, the state starts at 0.
        var time = keep || !float.IsFinite(request.NormalizedTime) ? 0f : request.NormalizedTime * target.Length;
        if (layer.Next is { } blending)
        {
            var blendingTime = layer.NextTime;
            layer.Next = null;
            layer.Active = null;
            Notify(Hook.Exit, blending, blendingTime, index);
            if (!Alive) return;
        }
        // Jumping within the current state only moves its time: no exit or enter hook is called,
        // but events at the new time can fire.
        if (layer.Current == target)
        {
            layer.CurrentTime = time;
            layer.CurrentFresh = true;
            return;
        }
        // StartTransition expects a normalised offset, hence the division; zero seconds makes it
        // switch at once.
        StartTransition(layer, index, target, 0f, time / target.Length, null, false);
    }

    private enum Hook { Enter, Update, Exit }

    private void Notify(Hook hook, AnimatorState state, float time, int layerIndex)
    {
        if (state.Behaviours.Count == 0) return;
        var info = Info(state, time);
        // Runs over a copy, so a hook may add or remove behaviours without breaking the loop. An
        // exception is logged and the remaining behaviours still get their call.
        foreach (var behaviour in state.Behaviours.ToArray())
        {
            if (behaviour.IsDestroyed) continue;
            try
            {
                switch (hook)
                {
                    case Hook.Enter: behaviour.OnStateEnter(this, info, layerIndex); break;
                    case Hook.Update: behaviour.OnStateUpdate(this, info, layerIndex); break;
                    default: behaviour.OnStateExit(this, info, layerIndex); break;
                }
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, this);
            }
            // Weaker than Alive on purpose of effect: when one behaviour merely disables the
            // animator, the others still receive this same hook.
            if (IsDestroyed || bound is null) return;
        }
    }

    private void FireEvents(AnimatorState state, float from, float to, bool inclusive, float weight)
    {
        // Time that stands still or runs backwards sends nothing. The one exception is a fresh
        // state in a step of zero length, which still passes the events lying exactly on its
        // start.
        if (state.Clip is not { Events.Count: > 0 } clip || to <= from && !(inclusive && to == from)) return;
        var length = clip.Length;
        // Events are matched on unwrapped clip time: a looping clip passes each event once per loop.
        var loops = clip.Loop && length > 0f;
        foreach (var e in clip.Events.ToArray())
        {
            var first = (double)e.Time;
            if (loops)
            {
                // Jumps to the loop around the start of the span. With length 1, an event at 0.25
                // and a span from 2.1 to 3.4, the floor of 1.85 gives 1.25; that is before 2.1, so
                // it moves to 2.25, and the event is sent at 2.25 and 3.25.
                first += Math.Max(0.0, Math.Floor((from - (double)e.Time) / length)) * length;
                if (first < from || (!inclusive && first == from)) first += length;
            }
            else if (first < from || (!inclusive && first == from))
            {
                continue;
            }
            for (var t = first; t <= to; t += length)
            {
                // State and clip details are written to a clone for each delivery, not to the
                // event held by the clip.
                var sent = e.Clone();
                sent.AnimatorStateInfo = Info(state, (float)t);
                sent.AnimatorClipInfo = new AnimatorClipInfo(clip, weight);
                AnimationEventDispatcher.Send(GameObject, sent, clip, this);
                // Leaving after one delivery when the clip does not loop also covers a clip of
                // length zero, where adding the length would never end the loop.
                if (!Alive || !loops) break;
            }
            if (!Alive) return;
        }
    }

    private sealed record PlayRequest(AnimatorState? Target, float NormalizedTime, float Duration, bool Blend)
    {
        /// <summary>
        /// When true, Duration is in seconds; otherwise it is a fraction of the current state's
        /// length. It matters only for requests that blend.
        /// </summary>
        public bool Fixed { get; init; }
    }

    /// <summary>
    /// Mutable playback of one layer. Times are in seconds of the state and are not wrapped at its
    /// length. NextTime, Active, Elapsed and Duration may hold leftovers of an earlier transition,
    /// so read them only while Next is set.
    /// </summary>
    private sealed class LayerPlayback(AnimatorControllerLayer layer)
    {
        public AnimatorControllerLayer Layer { get; } = layer;
        public float Weight { get; set; } = layer.DefaultWeight;
        public AnimatorState? Current { get; set; } = layer.DefaultState;
        public float CurrentTime { get; set; }
        public bool CurrentFresh { get; set; } = true;
        /// <summary>
        /// False for a layer without a default state, as there is nothing to enter.
        /// </summary>
        public bool EnterPending { get; set; } = layer.DefaultState is not null;
        public AnimatorState? Next { get; set; }
        public float NextTime { get; set; }
        public bool NextFresh { get; set; }
        public AnimatorStateTransition? Active { get; set; }
        public float Elapsed { get; set; }
        public float Duration { get; set; }
        public PlayRequest? Pending { get; set; }

        /// <summary>
        /// Share of the entering state, from 0 to 1. The duration is tested before dividing, and
        /// without a transition the current state has full weight.
        /// </summary>
        public float BlendWeight => Next is null || Duration <= 0f ? 0f : Math.Clamp(Elapsed / Duration, 0f, 1f);
    }
}
