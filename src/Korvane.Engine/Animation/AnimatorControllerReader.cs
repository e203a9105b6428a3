/*
 * Turns the JSON text of a controller into an AnimatorController, checking it on the way. Read
 * parses the text, then fills parameters, clips and layers in that order, because states look up
 * clips by name and transitions look up parameters by name. Lists go through Objects, which pairs
 * an entry with its JSON path, and the small value readers put that path in their errors.
 * Structural faults throw a FormatException, while unknown keys and transitions that lack a
 * trigger only log a warning. One ObjectTreeBuilder reads hook fields and event objects for the
 * whole file, and its references are resolved at the end.
 */
using System.Globalization;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>Reads controller files; every error names the file and the JSON path of the faulty value.</summary>
internal sealed class AnimatorControllerReader
{
    private readonly string file;

    // Hook fields and event objects are read the way scene files read component fields.
    private readonly ObjectTreeBuilder fields;

    public AnimatorControllerReader(string file, AssetSource? assets)
    {
        this.file = file;
        fields = new ObjectTreeBuilder(file, assets, ObjectTreeBuilder.BuildKind.ConfigurationAsset);
    }

    /// <summary>
    /// Returns a complete controller or throws; a half-filled one never reaches the caller, since
    /// it is a local until the last line.
    /// </summary>
    public AnimatorController Read(string json)
    {
        Dictionary<string, object?> root;
        try
        {
            root = Json.ParseObject(json);
        }
        catch (System.Text.Json.JsonException ex)
        {
            throw new FormatException(file + ": not a valid controller file: " + ex.Message, ex);
        }

        var controller = new AnimatorController();
        foreach (var key in root.Keys)
            if (key is not ("class" or "type" or "name" or "parameters" or "clips" or "layers"))
                Warn("$." + key, "unknown key, ignored");
        // Both keys are optional, but one that is present must hold exactly "AnimatorController".
        // An explicit null is refused as well, because TryGetValue succeeds and null is not a
        // string.
        foreach (var key in new[] { "class", "type" })
            if (root.TryGetValue(key, out var cls) && !(cls is string className && className == nameof(AnimatorController)))
                throw Error("$." + key, "expected \"AnimatorController\", found " + ObjectTreeBuilder.JsonKind(cls));
        controller.Name = OptionalText(root, "name", "$") ?? "";

        foreach (var (entry, path) in Objects(root, "parameters", "$"))
            controller.Parameters.Add(ReadParameter(entry, path, controller));

        // Lookup for states that name their clip, case-sensitive. It holds only the clips of the
        // top-level list; a clip written inside a state is not entered, so other states cannot
        // refer to it by name.
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var (entry, path) in Objects(root, "clips", "$"))
        {
            var clip = ReadClip(entry, path);
            if (!clips.TryAdd(clip.Name, clip)) throw Error(path + ".name", "a clip named \"" + clip.Name + "\" is already defined");
            controller.AnimationClips.Add(clip);
        }

        foreach (var (entry, path) in Objects(root, "layers", "$"))
        {
            var layer = ReadLayer(entry, path, controller, clips);
            // Checked after the layer is read because ReadLayer may have to make up the name. An
            // unnamed second layer becomes "Layer 1" and would clash with an earlier layer given
            // that name.
            if (controller.FindLayer(layer.Name) is not null) throw Error(path + ".name", "a layer named \"" + layer.Name + "\" is already defined");
            controller.Layers.Add(layer);
        }
        // Must come after the layers: hook fields and event objects are handed to the builder
        // while clips and layers are read, so an earlier call would miss some of them.
        fields.ResolveReferences();
        return controller;
    }

    private AnimatorControllerParameter ReadParameter(Dictionary<string, object?> entry, string path, AnimatorController controller)
    {
        CheckKeys(entry, path, "name", "type", "default");
        var name = RequiredText(entry, "name", path);
        if (controller.FindParameter(name) is not null) throw Error(path + ".name", "a parameter named \"" + name + "\" is already defined");
        var typeText = RequiredText(entry, "type", path);
        // TryParse also accepts numeric text, and IsDefined would pass a number that matches a
        // member, so text starting with a digit is refused separately. Indexing the first
        // character cannot fail because RequiredText rejects empty text.
        if (!Enum.TryParse<AnimatorControllerParameterType>(typeText, ignoreCase: true, out var type) || !Enum.IsDefined(type) || char.IsAsciiDigit(typeText[0]))
            throw Error(path + ".type", "expected Float, Int, Bool or Trigger, found \"" + typeText + "\"");
        var parameter = new AnimatorControllerParameter(name, type);
        // A null default counts as absent and leaves the parameter's initial value. Bool and
        // Trigger share the last case, so a trigger can start out set.
        if (entry.TryGetValue("default", out var value) && value is not null)
        {
            var at = path + ".default";
            switch (type)
            {
                case AnimatorControllerParameterType.Float: parameter.DefaultFloat = Number(value, at); break;
                case AnimatorControllerParameterType.Int: parameter.DefaultInt = Integer(value, at); break;
                default: parameter.DefaultBool = Flag(value, at); break;
            }
        }
        return parameter;
    }

    private AnimationClip ReadClip(Dictionary<string, object?> entry, string path)
    {
        CheckKeys(entry, path, "name", "length", "loop", "frameRate", "events");
        var clip = new AnimationClip(RequiredText(entry, "name", path));
        // The length has to be set before the events are read, since each event time is checked
        // against it. Without the key, the length the clip was constructed with is the limit.
        if (entry.TryGetValue("length", out var length))
        {
            var seconds = Number(length, path + ".length");
            if (seconds < 0f) throw Error(path + ".length", "a clip cannot be shorter than 0 seconds");
            clip.Length = seconds;
        }
        if (entry.TryGetValue("loop", out var loop)) clip.Loop = Flag(loop, path + ".loop");
        if (entry.TryGetValue("frameRate", out var rate)) clip.FrameRate = Number(rate, path + ".frameRate");
        foreach (var (e, at) in Objects(entry, "events", path))
        {
            CheckKeys(e, at, "time", "functionName", "stringParameter", "intParameter", "floatParameter", "objectReferenceParameter");
            var animationEvent = new AnimationEvent
            {
                Time = e.TryGetValue("time", out var time) ? Number(time, at + ".time") : 0f,
                FunctionName = RequiredText(e, "functionName", at),
                StringParameter = OptionalText(e, "stringParameter", at) ?? "",
            };
            if (e.TryGetValue("intParameter", out var i)) animationEvent.IntParameter = Integer(i, at + ".intParameter");
            if (e.TryGetValue("floatParameter", out var f)) animationEvent.FloatParameter = Number(f, at + ".floatParameter");
            if (e.TryGetValue("objectReferenceParameter", out var o))
                fields.ReadValue(typeof(EngineObject), o, at + ".objectReferenceParameter", null, v => animationEvent.ObjectReferenceParameter = v);
            // Both ends are allowed, and the small tolerance absorbs float rounding at the upper
            // one. With a length of 0.5, an event at 0.5 passes and one at 0.6 is refused.
            if (animationEvent.Time < 0f || animationEvent.Time > clip.Length + 1e-6f)
                throw Error(at + ".time", "the event lies outside the clip (0 to " + clip.Length.ToString(CultureInfo.InvariantCulture) + " s)");
            clip.AddEvent(animationEvent);
        }
        return clip;
    }

    private AnimatorControllerLayer ReadLayer(Dictionary<string, object?> entry, string path, AnimatorController controller, Dictionary<string, AnimationClip> clips)
    {
        CheckKeys(entry, path, "name", "weight", "defaultState", "states", "anyStateTransitions");
        // The made-up name uses the number of layers already stored, so unnamed layers become
        // "Base Layer", "Layer 1", "Layer 2" and so on. It is needed before the states, whose full
        // paths contain it.
        var layer = new AnimatorControllerLayer(OptionalText(entry, "name", path) ?? (controller.Layers.Count == 0 ? "Base Layer" : "Layer " + controller.Layers.Count));
        // An out-of-range weight is clamped silently: 1.5 becomes 1 and -0.2 becomes 0.
        if (entry.TryGetValue("weight", out var weight)) layer.DefaultWeight = Math.Clamp(Number(weight, path + ".weight"), 0f, 1f);

        // States first, so transitions may name states that come later in the file.
        var pending = new List<(AnimatorState State, Dictionary<string, object?> Entry, string Path)>();
        foreach (var (s, at) in Objects(entry, "states", path))
        {
            CheckKeys(s, at, "name", "clip", "speed", "tag", "behaviours", "transitions");
            var name = RequiredText(s, "name", at);
            // FindState compares full paths too, so in the layer "Base Layer" a state named "Base
            // Layer.Idle" is refused once "Idle" exists. Otherwise a lookup by that text would be
            // ambiguous.
            if (layer.FindState(name) is not null) throw Error(at + ".name", "a state named \"" + name + "\" is already in layer \"" + layer.Name + "\"");
            var state = new AnimatorState(name, layer.Name) { Tag = OptionalText(s, "tag", at) ?? "" };
            if (s.TryGetValue("speed", out var speed)) state.Speed = Number(speed, at + ".speed");
            // A missing or null clip is allowed; such a state counts as one second long and does
            // not loop.
            if (s.TryGetValue("clip", out var clip) && clip is not null)
            {
                switch (clip)
                {
                    case string clipName:
                        state.Clip = clips.GetValueOrDefault(clipName) ?? throw Error(at + ".clip", "no clip named \"" + clipName + "\" in \"clips\"");
                        break;
                    case Dictionary<string, object?> inline:
                        state.Clip = ReadClip(inline, at + ".clip");
                        // The inline clip joins the controller's list so that AnimationClips
                        // covers what the states play. Its name is not compared with other clips,
                        // unlike those in the top-level list.
                        controller.AnimationClips.Add(state.Clip);
                        break;
                    default:
                        throw Error(at + ".clip", "expected a clip name or a clip object");
                }
            }
            foreach (var (b, bat) in Objects(s, "behaviours", at)) state.Behaviours.Add(ReadBehaviour(b, bat));
            layer.States.Add(state);
            pending.Add((state, s, at));
        }

        // Second pass: the layer now holds all its states, so a transition may lead forwards,
        // backwards or to its own state. The kept path makes errors point at the source state, and
        // null results are dropped.
        foreach (var (state, s, at) in pending)
            foreach (var (t, tat) in Objects(s, "transitions", at))
                if (ReadTransition(t, tat, controller, layer) is { } transition) state.Transitions.Add(transition);
        foreach (var (t, tat) in Objects(entry, "anyStateTransitions", path))
            if (ReadTransition(t, tat, controller, layer) is { } transition) layer.AnyStateTransitions.Add(transition);

        // A named default must exist. Without a name the first state is taken, and a layer with no
        // states ends up with a null default.
        var defaultName = OptionalText(entry, "defaultState", path);
        if (defaultName is not null)
            layer.DefaultState = layer.FindState(defaultName) ?? throw Error(path + ".defaultState", "no state named \"" + defaultName + "\" in layer \"" + layer.Name + "\"");
        else
            layer.DefaultState = layer.States.FirstOrDefault();
        return layer;
    }

    /// <summary>
    /// Returns null, after a warning, for a transition with neither a condition nor an exit time,
    /// such as one holding only "to"; callers must skip it. Other faults throw. Needs the layer's
    /// states and the controller's parameters to be complete.
    /// </summary>
    private AnimatorStateTransition? ReadTransition(Dictionary<string, object?> entry, string path, AnimatorController controller, AnimatorControllerLayer layer)
    {
        CheckKeys(entry, path, "to", "conditions", "hasExitTime", "exitTime", "duration", "fixedDuration", "offset", "interruption", "canTransitionToSelf");
        var to = RequiredText(entry, "to", path);
        if (layer.FindState(to) is null) throw Error(path + ".to", "no state named \"" + to + "\" in layer \"" + layer.Name + "\"");
        var transition = new AnimatorStateTransition(to);
        if (entry.TryGetValue("hasExitTime", out var hasExit)) transition.HasExitTime = Flag(hasExit, path + ".hasExitTime");
        // Negative exit times and durations become 0 without a warning, while the offset is stored
        // as given.
        if (entry.TryGetValue("exitTime", out var exit)) transition.ExitTime = Math.Max(0f, Number(exit, path + ".exitTime"));
        if (entry.TryGetValue("duration", out var duration)) transition.Duration = Math.Max(0f, Number(duration, path + ".duration"));
        if (entry.TryGetValue("fixedDuration", out var fixedDuration)) transition.HasFixedDuration = Flag(fixedDuration, path + ".fixedDuration");
        if (entry.TryGetValue("offset", out var offset)) transition.Offset = Number(offset, path + ".offset");
        if (entry.TryGetValue("canTransitionToSelf", out var toSelf)) transition.CanTransitionToSelf = Flag(toSelf, path + ".canTransitionToSelf");
        if (entry.TryGetValue("interruption", out var interruption))
        {
            var text = interruption as string ?? throw Error(path + ".interruption", "expected text");
            if (!Enum.TryParse<TransitionInterruptionSource>(text, ignoreCase: true, out var source) || !Enum.IsDefined(source) || char.IsAsciiDigit(text[0]))
                throw Error(path + ".interruption", "expected None, Source, Destination, SourceThenDestination or DestinationThenSource, found \"" + text + "\"");
            transition.InterruptionSource = source;
        }
        foreach (var (c, cat) in Objects(entry, "conditions", path))
        {
            CheckKeys(c, cat, "mode", "parameter", "threshold");
            var modeText = RequiredText(c, "mode", cat);
            if (!Enum.TryParse<AnimatorConditionMode>(modeText, ignoreCase: true, out var mode) || !Enum.IsDefined(mode) || char.IsAsciiDigit(modeText[0]))
                throw Error(cat + ".mode", "expected If, IfNot, Greater, Less, Equals or NotEqual, found \"" + modeText + "\"");
            var parameterName = RequiredText(c, "parameter", cat);
            var parameter = controller.FindParameter(parameterName) ?? throw Error(cat + ".parameter", "no parameter named \"" + parameterName + "\"");
            var isFlag = parameter.Type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
            // Decides which modes suit which parameter type. If and IfNot need a Bool or Trigger,
            // Greater and Less need a Float or Int, and the remaining Equals and NotEqual need an
            // Int. So "Equals" on a Float is refused here instead of surfacing during playback.
            var fits = mode switch
            {
                AnimatorConditionMode.If or AnimatorConditionMode.IfNot => isFlag,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => !isFlag,
                _ => parameter.Type == AnimatorControllerParameterType.Int,
            };
            if (!fits) throw Error(cat + ".mode", mode + " cannot test the " + parameter.Type + " parameter \"" + parameterName + "\"");
            var threshold = c.TryGetValue("threshold", out var th) ? Number(th, cat + ".threshold") : 0f;
            transition.Conditions.Add(new AnimatorCondition(mode, parameterName, threshold));
        }
        if (transition.Conditions.Count == 0 && !transition.HasExitTime)
        {
            // It would fire on every update and the state could never be seen.
            Warn(path, "a transition needs conditions or an exit time; ignored");
            return null;
        }
        return transition;
    }

    /// <summary>
    /// Creates a hook by class name and fills its fields from the same JSON object. The instance
    /// ends up in the state's list and is therefore shared by the animators using the controller.
    /// </summary>
    private StateMachineBehaviour ReadBehaviour(Dictionary<string, object?> entry, string path)
    {
        var typeName = RequiredText(entry, "type", path);
        var type = TypeResolver.Find(typeName, typeof(StateMachineBehaviour), out var typeError);
        if (type is null || type.IsAbstract)
            throw Error(path + ".type", "unknown state hook class (it must be a concrete class deriving from StateMachineBehaviour): " + (typeError ?? "'" + typeName + "' is abstract"));
        StateMachineBehaviour behaviour;
        try
        {
            // nonPublic admits private and internal parameterless constructors. A class without
            // one raises MissingMethodException; a constructor that throws arrives wrapped in
            // TargetInvocationException, which is why the message is taken from the inner
            // exception when there is one.
            behaviour = (StateMachineBehaviour)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException)
        {
            throw Error(path + ".type", type.Name + " cannot be made: " + (ex.InnerException ?? ex).Message);
        }
        behaviour.Name = type.Name;
        fields.FillFields(behaviour, entry, path, "type", null);
        return behaviour;
    }

    /// <summary>
    /// Yields the objects of a list with paths such as "$.layers[0]"; a missing or null key gives
    /// nothing. Being an iterator, it checks an entry only when the loop reaches it, so a bad third
    /// entry throws after the first two were handled.
    /// </summary>
    private IEnumerable<(Dictionary<string, object?> Entry, string Path)> Objects(Dictionary<string, object?> parent, string key, string path)
    {
        if (!parent.TryGetValue(key, out var value) || value is null) yield break;
        var at = path + "." + key;
        if (value is not object?[] items)
        {
            // An empty array of a value type, such as int[], does not match object?[] although it
            // is a valid empty list, so it is accepted here. A non-empty one is an error.
            if (value is Array { Length: 0 }) yield break;
            throw Error(at, "expected a list of objects");
        }
        for (var i = 0; i < items.Length; i++)
            yield return (items[i] as Dictionary<string, object?> ?? throw Error(at + "[" + i + "]", "expected an object"), at + "[" + i + "]");
    }

    /// <summary>
    /// Only warns, so a file with extra keys still loads. The comparison is case-sensitive: "Speed"
    /// is reported and ignored where "speed" is known.
    /// </summary>
    private void CheckKeys(Dictionary<string, object?> entry, string path, params string[] known)
    {
        foreach (var key in entry.Keys)
            if (Array.IndexOf(known, key) < 0) Warn(path + "." + key, "unknown key, ignored");
    }

    private string RequiredText(Dictionary<string, object?> entry, string key, string path)
    {
        if (!entry.TryGetValue(key, out var value) || value is null) throw Error(path + "." + key, "missing");
        if (value is not string text || text.Length == 0) throw Error(path + "." + key, "expected a non-empty text");
        return text;
    }

    /// <summary>
    /// Absent and null both give null, which lets callers supply a fallback with ??. Empty text is
    /// returned as it is, and a value of another type throws.
    /// </summary>
    private string? OptionalText(Dictionary<string, object?> entry, string key, string path)
    {
        if (!entry.TryGetValue(key, out var value) || value is null) return null;
        return value as string ?? throw Error(path + "." + key, "expected text");
    }

    /// <summary>
    /// The range is checked before the cast because a double such as 1e39 would turn into infinity
    /// as a float. Null is refused, and large whole numbers lose precision: 16777217 becomes
    /// 16777216.
    /// </summary>
    private float Number(object? value, string path)
    {
        double number = value switch
        {
            int i => i,
            long l => l,
            double d => d,
            _ => throw Error(path, "expected a number"),
        };
        if (!double.IsFinite(number) || Math.Abs(number) > float.MaxValue) throw Error(path, "the number is out of range");
        return (float)number;
    }

    /// <summary>
    /// Does not round: a value parsed as a double is refused even when it has no fraction, and a
    /// long outside the int range is an error instead of wrapping.
    /// </summary>
    private int Integer(object? value, string path) => value switch
    {
        int i => i,
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        long => throw Error(path, "the number is out of range"),
        _ => throw Error(path, "expected a whole number"),
    };

    private bool Flag(object? value, string path) => value as bool? ?? throw Error(path, "expected true or false");

    /// <summary>
    /// Builds the exception without throwing it, so callers can write "?? throw Error(...)" and the
    /// compiler sees that the path ends there.
    /// </summary>
    private FormatException Error(string path, string message) => new(file + ": " + path + ": " + message + ".");

    private void Warn(string path, string message) => EngineLog.Warning(file + ": " + path + ": " + message + ".");
}
