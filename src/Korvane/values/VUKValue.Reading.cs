using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

public partial class VUKValue<T>
{
    /// <summary>
    /// The value in the run context, looked up afresh at each call and converted to T: the local value,
    /// a variable of the context's scope, a global variable, a variable of the first target's holder, a
    /// bound member of a component there, or an asset of a bundle.
    /// </summary>
    public virtual T GetValue(VUKContext context)
    {
        switch (TargetType)
        {
            case VUKTargetType.None:
                return LocalValue();
            case VUKTargetType.Local:
                return context is not null && context.scope.TryGetValue(Name, out var local)
                    ? GetCoercedValue(local, context)
                    : LocalValue();
            case VUKTargetType.Global:
                var globals = ValueHolder.Globals;
                return globals.ContainsKey(Name) ? GetCoercedValue(globals[Name], context) : LocalValue();
        }

        var targets = referenceTarget.GetTargets(context);
        if (targets.Count == 0)
        {
            if (TargetType == VUKTargetType.AssetBundle) return ReadBundleAsset();
            EngineLog.Warning("No targets for variable " + referenceName + ".", context?.owner);
            return LocalValue();
        }

        if (string.IsNullOrEmpty(referenceName))
        {
            if (typeof(T) == typeof(GameObject)) return (T)(object)targets[0];
            if (typeof(T) == typeof(List<GameObject>)) return (T)(object)targets;
            return LocalValue();
        }

        var first = targets[0];
        var holder = first.GetComponent<ValueHolder>();
        if (holder is not null && holder.ContainsKey(referenceName)) return GetCoercedValue(holder[referenceName], context);
        TryBindData(context, null);
        // What the binding stored, or what was written since, is the value now.
        if (didBindData) return value;
        // A bound list data source serves the items itself; the list value asks it, not the local list.
        if (dataSource is not null && holder is null) return LocalValue();
        if (holder is not null) return GetCoercedValue(holder[referenceName], context);
        EngineLog.Warning("No namespace found on " + first.Name + " for " + referenceName + ".", first);
        return LocalValue();
    }

    /// <summary>The variable itself that the value refers to, without conversion, binding or fallback.</summary>
    public IVUKValue? GetReferencedValue(VUKContext context)
    {
        switch (TargetType)
        {
            case VUKTargetType.None:
                return null;
            case VUKTargetType.Local:
                return context is not null && context.scope.TryGetValue(Name, out var local) ? local : null;
            case VUKTargetType.Global:
                var globals = ValueHolder.Globals;
                return globals.ContainsKey(Name) ? globals[Name] : null;
        }
        var targets = referenceTarget.GetTargets(context);
        if (targets.Count == 0) return null;
        var holder = targets[0].GetComponent<ValueHolder>();
        return holder is not null && holder.ContainsKey(Name) ? holder[Name] : null;
    }

    /// <summary>The local value; a reference-representation value that holds none is initialised first.</summary>
    private protected T LocalValue()
    {
        if (isReferenceRepresentation && value is null) InitializeValue();
        return value;
    }

    /// <summary>The asset named by the target from its bundle; a missing conductor, service or bundle gives the local value as it is.</summary>
    private T ReadBundleAsset()
    {
        var bundle = VUKTarget.BundleFor(referenceTarget.bundleFileName);
        if (bundle is null) return value;
        // Only assets are kept in bundles; no other kind of value can come from one.
        if (!typeof(EngineObject).IsAssignableFrom(typeof(T))) return value;
        var name = referenceTarget.named;
        if (string.IsNullOrEmpty(name) || !bundle.Contains(name)) return default!;
        return bundle.LoadAsset(name, typeof(T)) is T asset ? asset : default!;
    }

    /// <summary>Converts the variable found to T by the kind of the variable, tested in a fixed order.</summary>
    private T GetCoercedValue(IVUKValue? source, VUKContext context)
    {
        if (source is null) return default!;
        if (source is IVUKValue<T> same) return same.GetValue(context);
        if (source is VUKValue<object> untyped) return FromUntyped(source, untyped.GetGenericValue(context), context);
        if (typeof(T) == typeof(string)) return (T)(object)ValueConversion.TextForm(source.GetGenericValue(context));
        if (source is IVUKValue<string> textSource)
        {
            var text = textSource.GetValue(context);
            if (typeof(T) == typeof(int)) return (T)(object)ValueConversion.ParseInt(text);
            if (typeof(T) == typeof(float)) return (T)(object)ValueConversion.ParseFloat(text);
            if (typeof(T) == typeof(object)) return (T)(object)text!;
            return WrongVariableType(source, context);
        }
        if (source is IVUKValue<List<T>> listSource)
        {
            var list = listSource.GetValue(context);
            return list is { Count: > 0 } ? list[0] : default!;
        }
        if (listElement is not null)
        {
            if (source.GetValueType() != listElement) return WrongVariableType(source, context);
            var content = source.GetGenericValue(context);
            if (content is not null && !listElement.IsInstanceOfType(content)) return WrongVariableType(source, context);
            var made = (IList)Activator.CreateInstance(typeof(T))!;
            made.Add(content);
            return (T)made;
        }
        switch (source)
        {
            case IVUKValue<int> integer:
                return FromNumberSource(integer.GetValue(context), source, context);
            case IVUKValue<float> single:
                return FromNumberSource(single.GetValue(context), source, context);
            case IVUKValue<decimal> exact:
                return FromNumberSource(exact.GetValue(context), source, context);
            case IVUKValue<Vector2> flat when typeof(T) == typeof(Vector3):
                var v2 = flat.GetValue(context);
                return (T)(object)new Vector3(v2.X, v2.Y, 0f);
            case IVUKValue<Vector3> deep when typeof(T) == typeof(Vector2):
                var v3 = deep.GetValue(context);
                return (T)(object)new Vector2(v3.X, v3.Y);
        }
        return WrongVariableType(source, context);
    }

    /// <summary>The content of an untyped variable taken as T; content of another type is refused with the warning.</summary>
    private T FromUntyped(IVUKValue source, object? content, VUKContext context)
    {
        if (content is T typed) return typed;
        if (content is null && isReferenceRepresentation) return default!;
        if ((typeof(T) == typeof(int) || isIntEnum) && ValueConversion.TryGetIntNumber(content, out var number))
            return FromNumber(number);
        return WrongVariableType(source, context);
    }

    private T FromNumberSource(object number, IVUKValue source, VUKContext context)
    {
        if (typeof(T) == typeof(int))
        {
            switch (number)
            {
                case float f when ValueConversion.TryRoundToInt(f, out var rounded):
                    return (T)(object)rounded;
                case decimal d:
                    return (T)(object)ValueConversion.RoundToInt(d);
            }
        }
        else if (typeof(T) == typeof(float))
        {
            switch (number)
            {
                case int i:
                    return (T)(object)(float)i;
                case decimal d:
                    return (T)(object)ValueConversion.NearestFloat(d);
            }
        }
        else if (typeof(T) == typeof(decimal))
        {
            switch (number)
            {
                case int i:
                    return (T)(object)(decimal)i;
                case float f when ValueConversion.TryToDecimal(f, out var exact):
                    return (T)(object)exact;
            }
        }
        return WrongVariableType(source, context);
    }

    private T WrongVariableType(IVUKValue source, VUKContext context)
    {
        EngineLog.Warning("Incorrect Variable Type! " + source + " " + typeof(T).FullName, referenceTarget?.First(context));
        return default!;
    }

    /// <summary>
    /// A free-standing conversion of an untyped input to a wanted type; none when no rule applies. It logs
    /// nothing and is not used by reading.
    /// </summary>
    internal static object? CoerceValue(object? input, Type oType)
    {
        if (input is null) return null;
        var inputType = input.GetType();
        if (inputType == oType) return input;
        if (oType == typeof(string)) return ValueConversion.TextForm(input);
        if (input is string text)
        {
            if (oType == typeof(int)) return ValueConversion.ParseInt(text);
            if (oType == typeof(float)) return ValueConversion.ParseFloat(text);
            return null;
        }
        if (input is IList list) return list.Count == 0 ? null : CoerceValue(list[0], oType);
        if (input is Vector3 deep && oType == typeof(Vector2)) return new Vector2(deep.X, deep.Y);
        if (input is Vector2 flat && oType == typeof(Vector3)) return new Vector3(flat.X, flat.Y, 0f);
        if (oType.IsGenericType && !oType.IsGenericTypeDefinition && oType.GetGenericArguments()[0] == inputType &&
            oType.GetConstructor(Type.EmptyTypes) is not null && Activator.CreateInstance(oType) is IList made)
        {
            made.Add(input);
            return made;
        }
        return null;
    }
}
