using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

public partial class VUKValue<T>
{
    /// <summary>
    /// Writes in the run context: the local value, a scope variable, a global variable or the variables
    /// of every target's holder, creating what is missing and converting into a variable of another type.
    /// A value kept by a holder then announces the write there, by its name and as "ValueChanged".
    /// </summary>
    public virtual void SetValue(VUKContext context, T val)
    {
        switch (TargetType)
        {
            case VUKTargetType.None:
                value = val;
                break;
            case VUKTargetType.Local:
                WriteLocal(context, val);
                break;
            case VUKTargetType.Global:
                WriteGlobal(context, val);
                break;
            default:
                referenceTarget.WithTargets(context, target => WriteTarget(target, context, val));
                break;
        }
        if (nspace.Exists() && nspaceName is not null)
        {
            nspace.FireEvent(nspaceName, val);
            nspace.FireEvent("ValueChanged", nspaceName);
        }
    }

    /// <summary>A scope variable announces nothing: it has a name but no holder.</summary>
    private void WriteLocal(VUKContext context, T val)
    {
        ArgumentNullException.ThrowIfNull(context);
        var name = Name;
        if (!context.scope.TryGetValue(name, out var variable))
        {
            variable = new VUKValue<T>();
            variable.SetNameSpace(null, name);
            context.scope[name] = variable;
        }
        context.scope[name] = SetCoercedValue(variable, context, val);
    }

    /// <summary>
    /// A new global variable has no name space during its first write, so that write fires no holder pair;
    /// storing it back through the indexer makes the global holder its name space for later writes.
    /// </summary>
    private void WriteGlobal(VUKContext context, T val)
    {
        var name = Name;
        var globals = ValueHolder.Globals;
        if (!globals.ContainsKey(name))
        {
            var made = new VUKValue<T>();
            globals[name] = made;
            made.SetNameSpace(null, name);
        }
        globals[name] = SetCoercedValue(globals[name], context, val);
        FireGlobalPair(context, name, val);
    }

    private void WriteTarget(GameObject target, VUKContext context, T val)
    {
        if (!WriteBoundMember(val))
        {
            TryBindData(context, null, true, val);
            // A member that holds a list source keeps its binding without a write; the value goes through it now.
            WriteBoundMember(val);
        }
        var holder = target.GetComponent<ValueHolder>();
        if (holder is null) return;
        // Binding may shorten the name, so it is read again.
        var name = Name;
        holder[name] = SetCoercedValue(holder[name], context, val);
        if (ValueHolder.IsGlobal(holder)) FireGlobalPair(context, name, val);
    }

    private static void FireGlobalPair(VUKContext? context, string name, T val)
    {
        var source = context?.owner;
        VUKEventManager.FireGlobalEvent(source, name, val);
        VUKEventManager.FireGlobalEvent(source, "GlobalChanged", name);
    }

    /// <summary>
    /// Writes <paramref name="val"/> into the variable, converting it when the variable holds another type,
    /// and returns the variable that now holds it: the one given, or a new one in place of none.
    /// </summary>
    private IVUKValue SetCoercedValue(IVUKValue? variable, VUKContext context, T val)
    {
        variable ??= new VUKValue<T>();
        object? carried = val;
        switch (variable)
        {
            case IVUKValue<T> same:
                same.SetValue(context, val);
                return variable;
            case IVUKValue<string> text:
                text.SetValue(context, ValueConversion.TextForm(carried));
                return variable;
            case IVUKValue<int> integer when typeof(T) == typeof(string):
                integer.SetValue(context, ValueConversion.ParseInt((string?)carried));
                return variable;
            case IVUKValue<float> single when typeof(T) == typeof(string):
                single.SetValue(context, ValueConversion.ParseFloat((string?)carried));
                return variable;
            case IVUKValue<float> single when carried is int i && typeof(T) == typeof(int):
                single.SetValue(context, i);
                return variable;
            case IVUKValue<int> integer when carried is float f && typeof(T) == typeof(float):
                if (!ValueConversion.TryRoundToInt(f, out var rounded)) break;
                integer.SetValue(context, rounded);
                return variable;
            case IVUKValue<List<T>> list:
                list.SetValue(context, new List<T> { val });
                return variable;
            case IVUKValue<Vector3> deep when carried is Vector3 or Vector2:
                deep.SetValue(context, carried is Vector2 v2 ? new Vector3(v2.X, v2.Y, 0f) : (Vector3)carried);
                return variable;
            case IVUKValue<Vector2> flat when carried is Vector3 or Vector2:
                flat.SetValue(context, carried is Vector3 v3 ? new Vector2(v3.X, v3.Y) : (Vector2)carried);
                return variable;
        }
        if (listElement is not null && variable.GetValueType() == listElement && carried is IList { Count: > 0 } items)
        {
            variable.SetGenericValue(context, items[0]);
            return variable;
        }
        EngineLog.Warning("Incorrect Value Type! " + variable + " " + typeof(T).FullName, context?.owner);
        return variable;
    }
}
