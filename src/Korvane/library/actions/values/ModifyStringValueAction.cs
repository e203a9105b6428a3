using System.Globalization;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Writes the source text changed by an operation (append, replace, upper case, ...) into the target; an
/// operation it does not know writes nothing. With <see cref="revertOnStop"/> it stays running and writes
/// the old text back when stopped.
/// </summary>
[VUKCategory("Values")]
[VUKDescription("Changes a text (append, prepend, replace, case, ...) and stores the result in a variable.")]
public class ModifyStringValueAction : VUKAction
{
    public StringValue sourceValue = new();
    public StringOperation operation = StringOperation.Append;
    public StringValue modification = new();
    public StringValue toReplace = new();
    public StringValue targetValue = new();
    public bool revertOnStop;
    [NonSerializedField] public string? originalValue;
    [NonSerializedField] public VUKContext? originalContext;

    public override List<ValidationResult> Validate() =>
        ValueActions.AddModifyChecks(base.Validate(), this, targetValue, "sourceValue", "modification", "toReplace", "targetValue");

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        if (!ValueActions.Work(this, () =>
            {
                originalValue = ValueActions.Read(targetValue, context);
                DoOperation(context);
            }))
            return run;
        if (revertOnStop) originalContext = context;
        else Stop();
        return run;
    }

    /// <summary>
    /// Reads the three texts, then writes the result. An absent text counts as empty; replacing an empty
    /// text replaces nothing. Case changes follow the invariant culture, so a saved text does not depend
    /// on the device's language.
    /// </summary>
    public void DoOperation(VUKContext context)
    {
        var s = ValueActions.Read(sourceValue, context) ?? "";
        var t = ValueActions.Read(modification, context) ?? "";
        var r = ValueActions.Read(toReplace, context) ?? "";
        string result;
        switch (operation)
        {
            case StringOperation.Append: result = s + t; break;
            case StringOperation.Prepend: result = t + s; break;
            case StringOperation.Clear: result = ""; break;
            case StringOperation.Replace: result = r.Length == 0 ? s : s.Replace(r, t, StringComparison.Ordinal); break;
            case StringOperation.ToLowerCase: result = s.ToLower(CultureInfo.InvariantCulture); break;
            case StringOperation.ToUpperCase: result = s.ToUpper(CultureInfo.InvariantCulture); break;
            case StringOperation.Swap: result = t; break;
            default: return;
        }
        targetValue?.SetValue(context, result);
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop)
        {
            ValueActions.Restore(this, targetValue, originalContext, originalValue);
            originalContext = null;
        }
        return base.Stop();
    }
}
