using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Players;

/// <summary>Which account is playing and which character is selected; lists, creates, deletes and selects the account's characters.</summary>
public interface IPlayerService : IService
{
    /// <summary>The user name of the owner's player account when the owner carries one, else of the service's account.</summary>
    string GetAccountID(GameObject? owner = null);

    /// <summary>The current character's name; empty when there is none.</summary>
    string GetCharacterID(Account? account = null);

    Account? GetAccount(GameObject? owner = null);

    Character? GetCharacter(Account? account = null);

    Deferred LogIn(string username, string password);

    Deferred CreateAccount(string username, string password, string email);

    /// <summary>Resolves with a list of <see cref="Character"/>.</summary>
    Deferred GetCharacters(Account? account);

    /// <summary>Resolves with the new <see cref="Character"/>, which does not become current.</summary>
    Deferred CreateCharacter(Account? account, string name);

    Deferred DeleteCharacter(Account? account, Character character);

    /// <summary>Resolves with the character, now current.</summary>
    Deferred SelectCharacter(Account? account, Character? character);

    CharacterClass? GetCharacterClass(string className);

    CharacterRace? GetCharacterRace(string raceName);

    CharacterDefinition? GetCharacterDefinition();

    List<CharacterClass> GetCharacterClasses();

    List<CharacterRace> GetCharacterRaces();
}
