/*
 * Looks the variable up afresh on each call, so a reference follows whatever currently bears the
 * name. The flags and the target's type are reduced to a mode; reads find the variable and pass it
 * through GetCoercedValue, while writes find or create it and pass it through SetCoercedValue. The
 * two follow separate rules: reads convert numbers in both directions, writes only widen them. A
 * type mismatch logs a warning, the read giving a default and the write leaving the variable as it
 * was. Writes to global variables also fire the global events that Subscribe listens to in that
 * mode.
 */
using System.Collections;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// Names a variable without holding a value: a global variable, one of the run context's scope, or one of
/// a target's holder. It reads, writes and watches that variable with conversions of its own, which are
/// not the typed value's.
/// </summary>
[Serializable]
public class ValueReference : IValidatable
{
    private const string NoHolderError = "ValueReference pointed to an object without a ValueHolder!";

    /// <summary>
    /// May be null, which reads and writes treat as no target; its type helps to choose the mode
    /// even when neither flag is set.
    /// </summary>
    public VUKTarget target;

    public string? referenceName;

    public bool isGlobal;

    public bool isLocal;

    public ValueReference()
    {
        target = new VUKTarget { type = VUKTargetType.None };
    }

    public ValueReference(VUKTargetType targetType)
    {
        target = new VUKTarget { type = targetType };
    }

    private enum Mode
    {
        Global,
        Local,
        Target,
    }

    /// <summary>
    /// Global is tested first, so isGlobal beats a Local target and a Global target beats isLocal.
    /// With isLocal set, an ordinary target is ignored by reads and writes.
    /// </summary>
    private Mode CurrentMode =>
        isGlobal || target?.type == VUKTargetType.Global ? Mode.Global
        : target?.type == VUKTargetType.Local || isLocal ? Mode.Local
        : Mode.Target;

    /// <summary>
    /// Dictionary lookups throw on a null key, so an unset name is looked up as an empty one.
    /// </summary>
    private string Name => referenceName ?? "";

    /// <summary>The variable object itself, or null when there is none.</summary>
    public IVUKValue? GetValue(VUKContext context)
    {
        switch (CurrentMode)
        {
            case Mode.Global:
                var globals = ValueHolder.Globals;
                // ContainsKey goes first because it never logs, whereas the indexer warns about a
                // missing name with a dot.
                return globals.ContainsKey(Name) ? globals[Name] : null;
            case Mode.Local:
                // A null context reads as a missing variable here, but a write in the same mode
                // throws.
                return context is not null && context.scope.TryGetValue(Name, out var local) ? local : null;
        }
        var first = target?.First(context);
        if (first is null) return null;
        var holder = first.GetComponent<ValueHolder>();
        if (holder is null)
        {
            EngineLog.Error(NoHolderError, first);
            return null;
        }
        return holder[Name];
    }

    /// <summary>The variable's value converted to T; the default of T when there is no variable.</summary>
    public T GetValue<T>(VUKContext context) => GetCoercedValue<T>(GetValue(context), context);

    /// <summary>Writes the variable, creating it as a typed value of T when it is missing.</summary>
    public void SetValue<T>(VUKContext context, T value)
    {
        var name = Name;
        switch (CurrentMode)
        {
            case Mode.Global:
            {
                var globals = ValueHolder.Globals;
                // Made through the indexer, so the first write already announces itself on the global holder.
                if (!globals.ContainsKey(name)) globals[name] = new VUKValue<T>();
                SetCoercedValue(globals[name]!, context, value);
                // Carries the caller's value, not the converted one: writing the text "5" to an
                // int variable announces the text.
                FireGlobalPair(context, name, value);
                return;
            }
            case Mode.Local:
            {
                ArgumentNullException.ThrowIfNull(context);
                if (!context.scope.TryGetValue(name, out var variable))
                {
                    variable = new VUKValue<T>();
                    context.scope[name] = variable;
                    // A variable of the run context belongs to no holder, so it gets only its
                    // name.
                    variable.SetNameSpace(null, name);
                }
                SetCoercedValue(variable, context, value);
                return;
            }
        }
        if (name.Length == 0) return;
        var first = target?.First(context);
        if (first is null) return;
        var holder = first.GetComponent<ValueHolder>();
        if (holder is null)
        {
            EngineLog.Error(NoHolderError, first);
            return;
        }
        // ContainsKey also finds value components, so an existing component is written to instead
        // of being shadowed by a new scope entry.
        if (!holder.ContainsKey(name)) holder[name] = new VUKValue<T>();
        SetCoercedValue(holder[name]!, context, value);
        // A target can lead to the global holder too; its listeners then get the same events as
        // for a write in global mode.
        if (ValueHolder.IsGlobal(holder)) FireGlobalPair(context, name, value);
    }

    /// <summary>
    /// The event named after the variable comes first, then "GlobalChanged" with the name, which a
    /// saved global holder uses to queue its save.
    /// </summary>
    private static void FireGlobalPair<T>(VUKContext? context, string name, T value)
    {
        var source = context?.owner;
        VUKEventManager.FireGlobalEvent(source, name, value);
        VUKEventManager.FireGlobalEvent(source, "GlobalChanged", name);
    }

    /// <summary>Subscribes to the variable's change event; null when it cannot be watched.</summary>
    public EventSubscription? Subscribe(VUKContext context, Action<VUKEvent> callback, bool once)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var mode = CurrentMode;
        if (mode == Mode.Global) return VUKEventManager.SubscribeGlobal(Name, callback, once);
        if (mode == Mode.Local)
            EngineLog.Warning("Attempted to subscribe to local value " + referenceName + " which is not supported.", context?.owner);
        if (target is null || target.type == VUKTargetType.None) return null;
        var targets = target.GetTargets(context);
        if (targets.Count == 0) return null;
        var holder = targets[0].GetComponent<ValueHolder>();
        // Only the first target is watched. Without a holder on it the result is null, and no
        // error is logged as it is in reads and writes.
        return holder?.Subscribe(Name, callback, once);
    }

    public virtual List<ValidationResult> Validate()
    {
        var results = target?.Validate() ?? new List<ValidationResult>();
        // A target of type None adds no name error, so a reference left at its defaults is not
        // reported for its empty name.
        if (string.IsNullOrEmpty(referenceName) && target is not null && target.type != VUKTargetType.None)
            results.Add(ValidationResult.Error(null, nameof(referenceName), "Reference Name must be set."));
        return results;
    }

    private T GetCoercedValue<T>(IVUKValue? variable, VUKContext context)
    {
        if (variable is null) return default!;
        if (variable is IVUKValue<T> same) return same.GetValue(context);
        // Untyped content is matched as it is, never converted: an integer 5 held here and read as
        // a string is a mismatch, although an int variable would give its text.
        if (variable is VUKValue<object> untyped)
        {
            var content = untyped.GetGenericValue(context);
            if (content is T typed) return typed;
            if (content is null && !typeof(T).IsValueType) return default!;
            return WrongVariableType<T>(variable, context);
        }
        if (typeof(T) == typeof(string)) return (T)(object)ValueConversion.TextForm(variable.GetGenericValue(context));
        // Text converts to int and float only. This branch always returns, so a text read as
        // List<string> is a mismatch and never reaches the wrapping below.
        if (variable is IVUKValue<string> text)
        {
            if (typeof(T) == typeof(int)) return (T)(object)ValueConversion.ParseInt(text.GetValue(context));
            if (typeof(T) == typeof(float)) return (T)(object)ValueConversion.ParseFloat(text.GetValue(context));
            return WrongVariableType<T>(variable, context);
        }
        if (variable is IVUKValue<List<T>> list)
        {
            // A list read as its item type gives the first item; a null or empty list gives the
            // default without a warning.
            var items = list.GetValue(context);
            return items is { Count: > 0 } ? items[0] : default!;
        }
        if (typeof(T).IsGenericType)
        {
            // Wraps a single value in a new list: an int variable holding 7, read as List<int>,
            // gives a list of one 7. The item type must match exactly, and changes to that list do
            // not reach the variable.
            var item = variable.GetValueType();
            if (item != typeof(T).GetGenericArguments()[0] || typeof(T).GetConstructor(Type.EmptyTypes) is null ||
                Activator.CreateInstance(typeof(T)) is not IList made)
                return WrongVariableType<T>(variable, context);
            made.Add(variable.GetGenericValue(context));
            return (T)made;
        }
        if (IsNumberType(variable.GetValueType()))
        {
            if (IsNumberType(typeof(T)) && TryConvertNumber(variable.GetGenericValue(context), typeof(T), out var converted))
                return (T)converted;
            return WrongVariableType<T>(variable, context);
        }
        return WrongVariableType<T>(variable, context);
    }

    private T WrongVariableType<T>(IVUKValue variable, VUKContext context)
    {
        EngineLog.Warning("Incorrect Variable Type! " + variable + " " + typeof(T).FullName, target?.First(context));
        return default!;
    }

    /// <summary>
    /// Other numeric types are left out, so a long variable read as int is a mismatch, although an
    /// int may be written to it.
    /// </summary>
    private static bool IsNumberType(Type type) =>
        type == typeof(int) || type == typeof(float) || type == typeof(double) || type == typeof(decimal);

    /// <summary>Between int, float, double and decimal; NaN has no integer or decimal, and the rest saturates.</summary>
    private static bool TryConvertNumber(object? number, Type wanted, out object converted)
    {
        converted = 0;
        double asDouble;
        switch (number)
        {
            case int i:
                asDouble = i;
                break;
            case float f:
                asDouble = f;
                break;
            case double d:
                asDouble = d;
                break;
            case decimal m:
                // Decimals convert directly, since going through double could lose digits.
                if (wanted == typeof(int)) converted = ValueConversion.RoundToInt(m);
                else if (wanted == typeof(float)) converted = ValueConversion.NearestFloat(m);
                else if (wanted == typeof(double)) converted = ValueConversion.NearestDouble(m);
                else converted = m;
                return true;
            default:
                return false;
        }
        if (wanted == typeof(float))
        {
            converted = (float)asDouble;
            return true;
        }
        if (wanted == typeof(double))
        {
            converted = asDouble;
            return true;
        }
        if (wanted == typeof(int))
        {
            if (number is int same)
            {
                converted = same;
                return true;
            }
            if (!ValueConversion.TryRoundToInt(asDouble, out var rounded)) return false;
            converted = rounded;
            return true;
        }
        if (double.IsNaN(asDouble)) return false;
        // The limits are tested before converting because decimal's range is far smaller than
        // double's: 1e30 becomes decimal.MaxValue. An int converts directly and exactly.
        converted = asDouble >= (double)decimal.MaxValue ? decimal.MaxValue
            : asDouble <= (double)decimal.MinValue ? decimal.MinValue
            : number is int whole ? whole : ValueConversion.NearestDecimal(asDouble);
        return true;
    }

    /// <summary>Writes the value into the variable, converting it where a rule allows; the variable stays the same object.</summary>
    private void SetCoercedValue<T>(IVUKValue variable, VUKContext context, T value)
    {
        // Boxed because a T can't be cast straight to string or tested as a list of unknown item
        // type.
        object? carried = value;
        switch (variable)
        {
            case IVUKValue<T> same:
                same.SetValue(context, value);
                return;
            case IVUKValue<string> text:
                text.SetValue(context, ValueConversion.TextForm(carried));
                return;
            case IVUKValue<int> integer when typeof(T) == typeof(string):
                integer.SetValue(context, ValueConversion.ParseInt((string?)carried));
                return;
            case IVUKValue<float> single when typeof(T) == typeof(string):
                single.SetValue(context, ValueConversion.ParseFloat((string?)carried));
                return;
            case IVUKValue<List<T>> list:
                // Replaces the whole list instead of appending: writing 5 to a list of 1 and 2
                // leaves only 5.
                list.SetValue(context, new List<T> { value });
                return;
        }
        var variableType = variable.GetValueType();
        var element = ValueConversion.ListElement(typeof(T));
        // A list written to a variable of its item type stores the first item, so 3 and 4 written
        // to an int variable leave 3. An empty list stores null where the type allows it.
        if (element is not null && element == variableType && carried is IList items)
        {
            var first = items.Count > 0 ? items[0] : null;
            // An empty list has no item for a variable of a value type; that is a mismatch, not a crash.
            if (first is not null || !variableType.IsValueType)
            {
                variable.SetGenericValue(context, first);
                return;
            }
        }
        else if (TryWiden(carried, variableType, out var accepted))
        {
            variable.SetGenericValue(context, accepted);
            return;
        }
        EngineLog.Warning("Incorrect Value Type! " + variable + " " + typeof(T).FullName, context?.owner);
    }

    /// <summary>What the variable's own write takes unconverted: any value for an untyped variable, an instance of its type, or a wider number.</summary>
    private static bool TryWiden(object? value, Type variableType, out object? accepted)
    {
        accepted = value;
        if (variableType == typeof(object)) return true;
        if (value is null) return !variableType.IsValueType;
        if (variableType.IsInstanceOfType(value)) return true;
        switch (value)
        {
            // A boxed int can't be unboxed as another number type, so the value is cast and boxed
            // again before the untyped write.
            case int i when variableType == typeof(long):
                accepted = (long)i;
                return true;
            case int i when variableType == typeof(float):
                accepted = (float)i;
                return true;
            case int i when variableType == typeof(double):
                accepted = (double)i;
                return true;
            case float f when variableType == typeof(double):
                accepted = (double)f;
                return true;
        }
        // Narrowing is refused: a double written to a float variable ends here, although reading a
        // double variable as float converts.
        return false;
    }
}
