namespace Korvane.Players;

/// <summary>The player's account record; its user name is the "accountID" folder of everything saved per account.</summary>
[Serializable]
public class Account
{
    public string username = "";

    /// <summary>A salted one-way hash only; the clear password is never kept here.</summary>
    public string password = "";

    public string email = "";

    public string nickname = "";
}
