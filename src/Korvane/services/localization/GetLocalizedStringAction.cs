/*
 * Looks up an identifier through the conductor's localization service and stores the resulting
 * text in a variable; the action does not rewrite it when the locale changes later.
 */
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Localization;

[VUKCategory("Localization")]
[VUKDescription("Writes the text of an identifier in the current locale into a variable.")]
public class GetLocalizedStringAction : VUKInstantAction
{
    public StringValue localizationID = new();

    public StringValue target = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("localizationID"));
        results.AddRange(ValidateField("target"));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var id = localizationID?.GetValue(context);
        var service = Conductor.instance?.GetLocalServiceByInterface<ILocalizationService>();
        // Without a conductor or service, the target keeps its earlier value.
        if (service is null) return;
        // An identifier with no text comes back as itself and is written.
        target?.SetValue(context, service.GetLocalizedString(id ?? ""));
    }
}
