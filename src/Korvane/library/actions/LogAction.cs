using System.Globalization;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Logs its message and a variable's value, each followed by a space (numbers in the invariant culture,
/// so a log reads the same on every machine), pointing at <see cref="pingTarget"/>'s first object.
/// Nothing is logged when both are empty.
/// </summary>
[VUKCategory("Debug")]
[VUKDescription("Writes a message and a variable's value to the log.")]
public class LogAction : VUKInstantAction
{
    public DebugTypes type;
    public StringValue message = new();
    public ValueReference value = new();
    public VUKTarget pingTarget = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("message"));
        results.AddRange(ValidateField("value"));
        results.AddRange(ValidateField("pingTarget"));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var text = "";
        var said = message?.GetValue(context);
        if (!string.IsNullOrEmpty(said)) text += said + " ";
        var held = value?.GetValue(context)?.GetGenericValue(context);
        if (held is not null) text += TextOf(held) + " ";
        var pointAt = pingTarget?.First(context);
        if (text.Length == 0) return;
        switch (type)
        {
            case DebugTypes.Error:
                EngineLog.Error(text, pointAt);
                break;
            case DebugTypes.Warning:
                EngineLog.Warning(text, pointAt);
                break;
            default:
                EngineLog.Info(text, pointAt);
                break;
        }
    }

    private static string TextOf(object held) => held switch
    {
        string text => text,
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => held.ToString() ?? "",
    };
}
