using Korvane.VUK;

namespace Korvane.Localization;

/// <summary>
/// The localization service: the texts of the current locale by id. It fires "OnLocaleChanged" on its own
/// bus when the locale changes.
/// </summary>
public interface ILocalizationService : IService
{
    /// <summary>Makes the locale current and announces it, also when it is unknown or unchanged.</summary>
    void SetLocale(string loc);

    /// <summary>The current locale identifier.</summary>
    string GetLocale();

    /// <summary>The text of the id in the current locale; the id itself when there is none.</summary>
    string GetLocalizedString(string id);

    /// <summary>Whether missing translations are logged.</summary>
    bool GetShowDebugLogs();
}
