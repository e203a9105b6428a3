using Korvane.Localization;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// A stored localization key that reads as the current locale's text, exactly as the localization service
/// gives it. Writes, saves and announcements carry the key; a change of locale is not announced.
/// </summary>
public class LocalizedStringValueComponent : StringValueComponent
{
    public LocalizedStringValueComponent()
    {
    }

    /// <summary>The key itself when it is empty or when there is no conductor or localization service.</summary>
    public override string? GetValue(VUKContext context)
    {
        var key = value;
        if (string.IsNullOrEmpty(key)) return key;
        var service = Conductor.instance?.GetLocalServiceByInterface<ILocalizationService>();
        return service is null ? key : service.GetLocalizedString(key);
    }
}
