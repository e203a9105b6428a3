using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Localization;

/// <summary>
/// Holds the current locale and answers text look-ups in it. Every change of locale is announced as
/// "OnLocaleChanged" on the service's own bus so that localized values refresh.
/// </summary>
public class LocalizationService : ServiceBehaviour, ILocalizationService
{
    public const string LocaleChangedEvent = "OnLocaleChanged";

    public LocaleCollection? localesCollection;

    public bool showDebugLogs;

    public string localeID = "";

    [NonSerializedField] public Locale? currentLocale;

    public virtual void SetLocale(string loc)
    {
        loc ??= "";
        localeID = loc;
        if (localesCollection is not null) currentLocale = localesCollection.GetLocale(loc);
        else EngineLog.Error("LocaleCollection is not configured.", this);
        FireEvent(LocaleChangedEvent, loc);
    }

    public virtual string GetLocale() => localeID;

    public virtual string GetLocalizedString(string id)
    {
        if (currentLocale is not null) return currentLocale.GetLocalizedString(id);
        if (showDebugLogs) EngineLog.Warning("Locale for " + localeID + " is not set", this);
        return id;
    }

    public virtual bool GetShowDebugLogs() => showDebugLogs;

    /// <summary>The locales are read once, when the host registers the service; the game starts in "en".</summary>
    public virtual void Initialize(Conductor conductor)
    {
        localesCollection?.initialize();
        SetLocale("en");
    }

    public virtual Deferred Stop() => Deferred.Succeed(true);
}
