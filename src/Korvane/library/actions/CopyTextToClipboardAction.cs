/*
 * Joins three optional values into one string and replaces the clipboard's text with it.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("System")]
[VUKDescription("Puts a text on the system clipboard.")]
public class CopyTextToClipboardAction : VUKInstantAction
{
    public StringValue prefix = new();
    public StringValue text = new();
    public StringValue postfix = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("prefix"));
        results.AddRange(ValidateField("text"));
        results.AddRange(ValidateField("postfix"));
        return results;
    }

    /// <summary>
    /// A null field adds nothing to the result, so prefix "ID: " with text "42" and no postfix
    /// copies "ID: 42".
    /// </summary>
    public override void DoAction(VUKContext context) =>
        Application.SystemCopyBuffer = prefix?.GetValue(context) + text?.GetValue(context) + postfix?.GetValue(context);
}
