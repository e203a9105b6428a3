namespace Korvane.Localization;

/// <summary>One text of a locale: its identifier and the string shown for it.</summary>
[Serializable]
public class LocalizationPair
{
    public string locID = "";

    public string locString = "";

    public LocalizationPair()
    {
    }

    public LocalizationPair(string locID, string locString)
    {
        this.locID = locID;
        this.locString = locString;
    }
}
