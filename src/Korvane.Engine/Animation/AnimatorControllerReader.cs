using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>Reads controller files; every error names the file and the JSON path of the faulty value.</summary>
internal sealed class AnimatorControllerReader
{
    private readonly string file;

    public AnimatorControllerReader(string file) => this.file = file;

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
            if (key is not ("class" or "name" or "parameters" or "clips" or "layers"))
                Warn("$." + key, "unknown key, ignored");
        if (root.TryGetValue("class", out var cls) && cls is string className && className != nameof(AnimatorController))
            throw Error("$.class", "expected \"AnimatorController\", found \"" + className + "\"");
        controller.Name = OptionalText(root, "name", "$") ?? "";

        foreach (var (entry, path) in Objects(root, "parameters", "$"))
            controller.Parameters.Add(ReadParameter(entry, path, controller));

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
            if (controller.FindLayer(layer.Name) is not null) throw Error(path + ".name", "a layer named \"" + layer.Name + "\" is already defined");
            controller.Layers.Add(layer);
        }
        return controller;
    }

    private AnimatorControllerParameter ReadParameter(Dictionary<string, object?> entry, string path, AnimatorController controller)
    {
        CheckKeys(entry, path, "name", "type", "default");
        var name = RequiredText(entry, "name", path);
        if (controller.FindParameter(name) is not null) throw Error(path + ".name", "a parameter named \"" + name + "\" is already defined");
        var typeText = RequiredText(entry, "type", path);
        if (!Enum.TryParse<AnimatorControllerParameterType>(typeText, ignoreCase: true, out var type) || !Enum.IsDefined(type) || char.IsAsciiDigit(typeText[0]))
            throw Error(path + ".type", "expected Float, Int, Bool or Trigger, found \"" + typeText + "\"");
        var parameter = new AnimatorControllerParameter(name, type);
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
            if (e.TryGetValue("objectReferenceParameter", out var o) && o is not null)
                animationEvent.ObjectReferenceParameter = Convert(o, typeof(EngineObject), at + ".objectReferenceParameter", null);
            if (animationEvent.Time < 0f || animationEvent.Time > clip.Length + 1e-6f)
                throw Error(at + ".time", "the event lies outside the clip (0 to " + clip.Length.ToString(CultureInfo.InvariantCulture) + " s)");
            clip.AddEvent(animationEvent);
        }
        return clip;
    }

    private AnimatorControllerLayer ReadLayer(Dictionary<string, object?> entry, string path, AnimatorController controller, Dictionary<string, AnimationClip> clips)
    {
        CheckKeys(entry, path, "name", "weight", "defaultState", "states", "anyStateTransitions");
        var layer = new AnimatorControllerLayer(OptionalText(entry, "name", path) ?? (controller.Layers.Count == 0 ? "Base Layer" : "Layer " + controller.Layers.Count));
        if (entry.TryGetValue("weight", out var weight)) layer.DefaultWeight = Math.Clamp(Number(weight, path + ".weight"), 0f, 1f);

        // States first, so transitions may name states that come later in the file.
        var pending = new List<(AnimatorState State, Dictionary<string, object?> Entry, string Path)>();
        foreach (var (s, at) in Objects(entry, "states", path))
        {
            CheckKeys(s, at, "name", "clip", "speed", "tag", "behaviours", "transitions");
            var name = RequiredText(s, "name", at);
            if (layer.FindState(name) is not null) throw Error(at + ".name", "a state named \"" + name + "\" is already in layer \"" + layer.Name + "\"");
            var state = new AnimatorState(name, layer.Name) { Tag = OptionalText(s, "tag", at) ?? "" };
            if (s.TryGetValue("speed", out var speed)) state.Speed = Number(speed, at + ".speed");
            if (s.TryGetValue("clip", out var clip) && clip is not null)
            {
                switch (clip)
                {
                    case string clipName:
                        state.Clip = clips.GetValueOrDefault(clipName) ?? throw Error(at + ".clip", "no clip named \"" + clipName + "\" in \"clips\"");
                        break;
                    case Dictionary<string, object?> inline:
                        state.Clip = ReadClip(inline, at + ".clip");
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

        foreach (var (state, s, at) in pending)
            foreach (var (t, tat) in Objects(s, "transitions", at))
                if (ReadTransition(t, tat, controller, layer) is { } transition) state.Transitions.Add(transition);
        foreach (var (t, tat) in Objects(entry, "anyStateTransitions", path))
            if (ReadTransition(t, tat, controller, layer) is { } transition) layer.AnyStateTransitions.Add(transition);

        var defaultName = OptionalText(entry, "defaultState", path);
        if (defaultName is not null)
            layer.DefaultState = layer.FindState(defaultName) ?? throw Error(path + ".defaultState", "no state named \"" + defaultName + "\" in layer \"" + layer.Name + "\"");
        else
            layer.DefaultState = layer.States.FirstOrDefault();
        return layer;
    }

    private AnimatorStateTransition? ReadTransition(Dictionary<string, object?> entry, string path, AnimatorController controller, AnimatorControllerLayer layer)
    {
        CheckKeys(entry, path, "to", "conditions", "hasExitTime", "exitTime", "duration", "fixedDuration", "offset", "interruption", "canTransitionToSelf");
        var to = RequiredText(entry, "to", path);
        if (layer.FindState(to) is null) throw Error(path + ".to", "no state named \"" + to + "\" in layer \"" + layer.Name + "\"");
        var transition = new AnimatorStateTransition(to);
        if (entry.TryGetValue("hasExitTime", out var hasExit)) transition.HasExitTime = Flag(hasExit, path + ".hasExitTime");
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

    private StateMachineBehaviour ReadBehaviour(Dictionary<string, object?> entry, string path)
    {
        var typeName = RequiredText(entry, "type", path);
        var type = FindBehaviourType(typeName) ?? throw Error(path + ".type", "no state hook class named \"" + typeName + "\" (it must derive from StateMachineBehaviour)");
        StateMachineBehaviour behaviour;
        try
        {
            behaviour = (StateMachineBehaviour)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException)
        {
            throw Error(path + ".type", type.Name + " cannot be made: " + (ex.InnerException ?? ex).Message);
        }
        behaviour.Name = type.Name;
        Fill(behaviour, entry, path, skip: "type");
        return behaviour;
    }

    private static Type? FindBehaviourType(string name)
    {
        Type? found = null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = ex.Types.Where(t => t is not null).ToArray()!;
            }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(StateMachineBehaviour).IsAssignableFrom(t)) continue;
                if (t.FullName == name) return t;
                if (t.Name == name) found ??= t;
            }
        }
        return found;
    }

    /// <summary>Sets the saved fields (public, or marked with <see cref="SerializeFieldAttribute"/>) that the entry names; absent keys keep the constructor's values.</summary>
    private void Fill(object target, Dictionary<string, object?> entry, string path, string? skip = null)
    {
        var fields = SavedFields(target.GetType());
        foreach (var (key, value) in entry)
        {
            if (key == skip) continue;
            var at = path + "." + key;
            if (!fields.TryGetValue(key, out var field))
            {
                Warn(at, target.GetType().Name + " has no saved field of that name; ignored");
                continue;
            }
            var current = field.GetValue(target);
            field.SetValue(target, Convert(value, field.FieldType, at, current));
        }
    }

    private static Dictionary<string, FieldInfo> SavedFields(Type type)
    {
        var result = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<')) continue;
                var saved = f.IsPublic ? f.GetCustomAttribute<NonSerializedFieldAttribute>() is null && f.GetCustomAttribute<NonSerializedAttribute>() is null : f.GetCustomAttribute<SerializeFieldAttribute>() is not null;
                if (saved) result.TryAdd(f.Name, f);
            }
        }
        return result;
    }

    private object? Convert(object? value, Type type, string path, object? current)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (value is null)
        {
            if (type.IsValueType && underlying is null) throw Error(path, "expected " + TypeName(type) + ", found null");
            return null;
        }
        type = underlying ?? type;

        if (value is Dictionary<string, object?> reference && reference.TryGetValue("asset", out var asset) && (typeof(EngineObject).IsAssignableFrom(type) || type == typeof(object)))
        {
            if (asset is not string assetPath) throw Error(path + ".asset", "expected the asset's path as text");
            if (AnimatorController.AssetResolver is null)
            {
                Warn(path, "asset references need the scene loader; left empty");
                return null;
            }
            var resolved = AnimatorController.AssetResolver(assetPath, type);
            if (resolved is null) throw Error(path, "asset \"" + assetPath + "\" not found");
            if (!type.IsInstanceOfType(resolved)) throw Error(path, "asset \"" + assetPath + "\" is a " + resolved.GetType().Name + ", not a " + TypeName(type));
            return resolved;
        }

        if (type == typeof(string)) return value as string ?? throw Error(path, "expected text");
        if (type == typeof(bool)) return Flag(value, path);
        if (type == typeof(int)) return Integer(value, path);
        if (type == typeof(long)) return value is int or long ? System.Convert.ToInt64(value, CultureInfo.InvariantCulture) : throw Error(path, "expected a whole number");
        if (type == typeof(float)) return Number(value, path);
        if (type == typeof(double))
            return value switch { int i => (double)i, long l => l, double d => d, _ => throw Error(path, "expected a number") };
        if (type.IsEnum)
        {
            if (value is string name && Enum.TryParse(type, name, ignoreCase: false, out var parsed) && !char.IsAsciiDigit(name[0])) return parsed;
            if (value is int number && Enum.IsDefined(type, number)) return Enum.ToObject(type, number);
            throw Error(path, "expected one of " + string.Join(", ", Enum.GetNames(type)));
        }
        if (type == typeof(Vector2)) { var v = Floats(value, 2, path); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Floats(value, 3, path); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = Floats(value, 4, path); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) { var v = Floats(value, 4, path); return new Quaternion(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Color))
        {
            if (value is Dictionary<string, object?> c)
                return new Color(Number(c.GetValueOrDefault("r") ?? 0, path + ".r"), Number(c.GetValueOrDefault("g") ?? 0, path + ".g"),
                    Number(c.GetValueOrDefault("b") ?? 0, path + ".b"), Number(c.GetValueOrDefault("a") ?? 1, path + ".a"));
            var v = Floats(value, -1, path);
            if (v.Length is not (3 or 4)) throw Error(path, "expected a colour as [r, g, b] or [r, g, b, a]");
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var items = Items(value, path);
            var element = type.GetElementType()!;
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(Convert(items[i], element, path + "[" + i + "]", null), i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = Items(value, path);
            var element = type.GetGenericArguments()[0];
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            for (var i = 0; i < items.Count; i++) list.Add(Convert(items[i], element, path + "[" + i + "]", null));
            return list;
        }
        if (value is Dictionary<string, object?> nested && (type.IsClass || type.IsValueType) && !type.IsAbstract && !typeof(EngineObject).IsAssignableFrom(type)
            && !type.IsPrimitive && !(type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>)))
        {
            // A nested object fills the instance the constructor made, field by field.
            object instance;
            try
            {
                instance = current ?? Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (MissingMethodException)
            {
                throw Error(path, TypeName(type) + " has no constructor without arguments");
            }
            Fill(instance, nested, path);
            return instance;
        }
        throw Error(path, "cannot read a " + TypeName(type) + " from this value");
    }

    private IReadOnlyList<object?> Items(object value, string path) => value switch
    {
        object?[] objects => objects,
        Array array => array.Cast<object?>().ToArray(),
        _ => throw Error(path, "expected a list"),
    };

    private float[] Floats(object value, int count, string path)
    {
        var items = Items(value, path);
        if (count >= 0 && items.Count != count) throw Error(path, "expected " + count + " numbers");
        return items.Select((x, i) => Number(x, path + "[" + i + "]")).ToArray();
    }

    private IEnumerable<(Dictionary<string, object?> Entry, string Path)> Objects(Dictionary<string, object?> parent, string key, string path)
    {
        if (!parent.TryGetValue(key, out var value) || value is null) yield break;
        var at = path + "." + key;
        if (value is not object?[] items)
        {
            if (value is Array { Length: 0 }) yield break;
            throw Error(at, "expected a list of objects");
        }
        for (var i = 0; i < items.Length; i++)
            yield return (items[i] as Dictionary<string, object?> ?? throw Error(at + "[" + i + "]", "expected an object"), at + "[" + i + "]");
    }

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

    private string? OptionalText(Dictionary<string, object?> entry, string key, string path)
    {
        if (!entry.TryGetValue(key, out var value) || value is null) return null;
        return value as string ?? throw Error(path + "." + key, "expected text");
    }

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

    private int Integer(object? value, string path) => value switch
    {
        int i => i,
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        long => throw Error(path, "the number is out of range"),
        _ => throw Error(path, "expected a whole number"),
    };

    private bool Flag(object? value, string path) => value as bool? ?? throw Error(path, "expected true or false");

    private static string TypeName(Type type) => type.Name;

    private FormatException Error(string path, string message) => new(file + ": " + path + ": " + message + ".");

    private void Warn(string path, string message) => EngineLog.Warning(file + ": " + path + ": " + message + ".");
}
