using Korvane.VUK;

namespace Korvane.Localization;

/// <summary>
/// The localization service: the texts of the current locale by id. It fires "OnLocaleChanged" on its own
/// bus when the locale changes.
/// </summary>
public interface ILocalizationService : IService
{
    /// <summary>The text of the id in the current locale; the id itself when there is none.</summary>
    string GetLocalizedString(string id);
}
