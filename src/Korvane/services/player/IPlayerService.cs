using Korvane.Engine;

using Korvane.VUK;

namespace Korvane.Players;

/// <summary>Which account is playing and which character is selected.</summary>
public interface IPlayerService : IService
{
    /// <summary>The user name of the owner's player account when the owner carries one, else of the service's account.</summary>
    string GetAccountID(GameObject? owner = null);

    /// <summary>The current character's name; empty when there is none.</summary>
    string GetCharacterID(Account? account = null);
}
