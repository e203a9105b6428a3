namespace Korvane.Localization;

/// <summary>One entry of a locale collection: a locale identifier such as "en" and its locale.</summary>
[Serializable]
public class LocalePair
{
    public string localeID = "";

    public Locale? locale;

    public LocalePair()
    {
    }

    public LocalePair(string localeID, Locale? locale)
    {
        this.localeID = localeID;
        this.locale = locale;
    }
}
