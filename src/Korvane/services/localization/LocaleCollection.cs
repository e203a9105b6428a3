using Korvane.Engine;

namespace Korvane.Localization;

/// <summary>The available locales by locale identifier, authored as a configuration asset.</summary>
public class LocaleCollection : ConfigurationAsset
{
    public List<LocalePair> localizationPair = new();

    /// <summary>Built by <see cref="initialize"/>; null until then.</summary>
    [NonSerializedField] public Dictionary<string, Locale>? locPair;

    /// <summary>Initializes every listed locale; an identifier listed twice keeps its first locale.</summary>
    public virtual void initialize()
    {
        var dict = new Dictionary<string, Locale>(StringComparer.Ordinal);
        foreach (var pair in localizationPair ?? new List<LocalePair>())
        {
            if (pair is null) continue;
            var id = pair.localeID ?? "";
            if (pair.locale is null)
            {
                EngineLog.Warning("Locale for " + id + " is not set. Ignoring.", this);
                continue;
            }
            pair.locale.initialize();
            dict.TryAdd(id, pair.locale);
        }
        locPair = dict;
    }

    public virtual Locale? GetLocale(string localeID)
    {
        if (locPair is null)
        {
            EngineLog.Error("LocaleCollection has not been initialized.", this);
            return null;
        }
        if (locPair.TryGetValue(localeID ?? "", out var locale)) return locale;
        EngineLog.Error("LocaleCollection does not contains Locale for " + localeID, this);
        return null;
    }
}
