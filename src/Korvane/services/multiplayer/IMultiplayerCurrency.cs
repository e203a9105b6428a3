namespace Korvane.Multiplayer;

/// <summary>The networking hook of a player's wallet: on a client, each change is asked of the server.</summary>
public interface IMultiplayerCurrency
{
    void Grant(string currencyName, int amount);

    void Spend(string currencyName, int amount);

    void Set(string currencyName, int amount);

    void ResetCurr();
}
