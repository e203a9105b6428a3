namespace Korvane.Players;

/// <summary>A player's character record; its name is the "characterID" folder of everything saved per character.</summary>
[Serializable]
public class Character
{
    public string name = "";

    public string title = "";

    public string gender = "";

    public string description = "";
}
