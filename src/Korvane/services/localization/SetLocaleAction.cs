/*
 * Resolves an identifier and hands it to the localization service, doing nothing when there is no
 * conductor or service.
 */
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Localization;

[VUKCategory("Localization")]
[VUKDescription("Makes a locale current, so that localized texts show in its language.")]
public class SetLocaleAction : VUKInstantAction
{
    public StringValue localeID = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("localeID"));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var id = localeID?.GetValue(context);
        // SetLocale announces even an unknown or unchanged identifier, so repeated runs fire the
        // event again.
        Conductor.instance?.GetLocalServiceByInterface<ILocalizationService>()?.SetLocale(id ?? "");
    }
}
