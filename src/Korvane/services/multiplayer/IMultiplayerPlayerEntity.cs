using Korvane.Players;
using Korvane.VUK;

namespace Korvane.Multiplayer;

/// <summary>The networking hook of a player's object: account and character work goes through the server.</summary>
public interface IMultiplayerPlayerEntity : IMultiplayerEntity
{
    Deferred LogIn(string username, string password);

    Deferred CreateAccount(string username, string password, string email);

    /// <summary>Resolves with the account's list of <see cref="Character"/> records.</summary>
    Deferred GetCharacters();

    Deferred SelectCharacter(Character character);

    /// <summary>Resolves with the new <see cref="Character"/>.</summary>
    Deferred CreateCharacter(string name);

    Deferred DeleteCharacter(Character character);
}
