using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Localization;

/// <summary>The texts of one language by identifier, authored as a configuration asset.</summary>
public class Locale : ConfigurationAsset
{
    public List<LocalizationPair> localizationPair = new();

    /// <summary>Built by <see cref="initialize"/>; null until then.</summary>
    [NonSerializedField] public Dictionary<string, string>? locDict;

    /// <summary>Builds the table anew from the pairs; an identifier listed twice keeps its first text.</summary>
    public virtual void initialize()
    {
        var dict = new Dictionary<string, string>(StringComparer.Ordinal);
        var pairs = localizationPair ?? new List<LocalizationPair>();
        for (var i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            // An authored file may leave an entry or its identifier out; such a pair cannot be looked up.
            if (pair?.locID is null)
            {
                EngineLog.Warning(Describe() + ": localizationPair[" + i + "] has no locID. Ignoring.", this);
                continue;
            }
            dict.TryAdd(pair.locID, pair.locString ?? "");
        }
        locDict = dict;
    }

    public virtual string GetLocalizedString(string locID)
    {
        if (locDict is null)
        {
            EngineLog.Error("Locale has not been initialized.", this);
            return locID;
        }
        if (locID is not null && locDict.TryGetValue(locID, out var text)) return text;
        var host = Conductor.instance;
        if (host is null || host.GetLocalServiceByInterface<ILocalizationService>()?.GetShowDebugLogs() == true)
            EngineLog.Warning("Locale does not contain a definition for " + locID, this);
        return locID!;
    }

    private string Describe() => AssetPath.Length > 0 ? AssetPath : Name;
}
