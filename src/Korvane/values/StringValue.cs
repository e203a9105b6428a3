using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// A text parameter that reads a variable of any type as its text. Reading a variable that a target's
/// holder lacks creates it there as an empty text.
/// </summary>
[Serializable]
public class StringValue : VUKValue<string?>
{
    public StringValue()
    {
    }

    public StringValue(string? val) : base(val)
    {
    }

    public StringValue(VUKTargetType targetType) : base(targetType)
    {
    }

    public override string? GetValue(VUKContext context)
    {
        var name = referenceName ?? "";
        switch (referenceTarget?.type ?? VUKTargetType.None)
        {
            case VUKTargetType.None:
                return LocalValue();
            case VUKTargetType.Local:
                if (context is not null && context.scope.TryGetValue(name, out var local))
                    return ValueConversion.TextForm(local.GetGenericValue(context));
                break;
            case VUKTargetType.Global:
                var globals = ValueHolder.Globals;
                if (globals.ContainsKey(name)) return ValueConversion.TextForm(globals[name]!.GetGenericValue(context));
                Korvane.Engine.EngineLog.Warning("Failed finding gobal variable " + referenceName);
                return LocalValue();
        }

        var targets = referenceTarget!.GetTargets(context);
        if (targets.Count > 0)
        {
            TryBindData(context!, null);
            // A member that holds a list source keeps its binding without supplying a value.
            if (didBindData || dataBinding.Exists()) return value;
            var holder = targets[0].GetComponent<ValueHolder>();
            if (holder is not null) return ValueConversion.TextForm(VariableOf(holder, name).GetGenericValue(context!));
        }
        var owner = context?.owner;
        Korvane.Engine.EngineLog.Warning("Failed retrieving variable value " + referenceName + " (" + owner + ")", owner);
        return LocalValue();
    }

    /// <summary>The holder's variable of that name, made as an empty text variable when there is none.</summary>
    private protected static IVUKValue VariableOf(ValueHolder holder, string name)
    {
        var variable = holder[name];
        if (variable is not null) return variable;
        holder[name] = new VUKValue<string?>();
        return holder[name]!;
    }
}
