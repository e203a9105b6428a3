using Korvane.Engine;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Players;

/// <summary>
/// The local player service: one configured account and a current character, with the account's characters
/// kept in its list file through the storage service. It has no server, so logging in and creating accounts
/// are not supported here. Once start-up has finished it announces the configured character
/// ("OnSelectCharacter") and then the account ("OnLoggedIn"), reading nothing from storage.
/// </summary>
[VUKCategory("Services")]
[VUKDescription("Keeps the playing account and the selected character.")]
public class PlayerService : ServiceBehaviour, IPlayerService
{
    public Account account = new();
    public Character? character;
    public CharacterDefinition characterDefinition = new();
    public List<CharacterClass> classes = new();
    public List<CharacterRace> races = new();

    public virtual string GetAccountID(GameObject? owner = null) => GetAccount(owner)?.username ?? "";

    public virtual string GetCharacterID(Account? account = null) => character?.name ?? "";

    public virtual Account? GetAccount(GameObject? owner = null)
    {
        var player = owner.Exists() ? owner!.GetComponent<PlayerCharacter>() : null;
        return player is not null ? player.account : account;
    }

    public virtual Character? GetCharacter(Account? account = null) => character;

    /// <exception cref="NotSupportedException">Always: there is no server to log in to.</exception>
    public virtual Deferred LogIn(string username, string password) =>
        throw new NotSupportedException("Log In is not supported in this IPlayerService implementation.");

    /// <exception cref="NotSupportedException">Always: there is no server to make accounts on.</exception>
    public virtual Deferred CreateAccount(string username, string password, string email) => throw new NotSupportedException();

    /// <summary>The account's saved characters in file order; without storage, the current character alone.</summary>
    public virtual Deferred GetCharacters(Account? account)
    {
        var storage = Storage();
        if (storage is null) return Deferred.Succeed(new List<Character?> { character });
        var keys = StorageUtilities.GenerateGenericStorageKeys(StorageLevel.Account, storage, account ?? this.account, null);
        return storage.LoadList<Character>(keys);
    }

    /// <summary>Saves a new character under the name (replacing an entry of that name), then announces "CharactersChanged".</summary>
    public virtual Deferred CreateCharacter(Account? account, string name)
    {
        var made = new Character { name = name ?? "" };
        return made.Save(account).AddCallback((_, _) =>
        {
            VUKEventManager.FireGlobalEvent(GameObject, "CharactersChanged", null);
            return made;
        });
    }

    /// <summary>
    /// Removes the character's entry from the account's list file (an absent entry counts as done), clearing the
    /// current character first when it is this one, then announces "CharactersChanged". Without storage it
    /// fails and changes nothing.
    /// </summary>
    /// <exception cref="ArgumentNullException">No character.</exception>
    public virtual Deferred DeleteCharacter(Account? account, Character character)
    {
        ArgumentNullException.ThrowIfNull(character);
        var storage = Storage();
        if (storage is null) return Deferred.Fail(new InvalidOperationException("No storage service."));
        if (IsCurrent(character)) this.character = null;
        return storage.DeleteListItem(character, account ?? this.account, character).AddCallback((result, _) =>
        {
            VUKEventManager.FireGlobalEvent(GameObject, "CharactersChanged", null);
            return result;
        });
    }

    /// <summary>Makes the character current, announced before and after; neither its account nor its save is checked.</summary>
    public virtual Deferred SelectCharacter(Account? account, Character? character)
    {
        VUKEventManager.FireGlobalEvent(GameObject, "BeforeSelectCharacter", character);
        this.character = character;
        VUKEventManager.FireGlobalEvent(GameObject, "OnSelectCharacter", new AccountCharacter(account, character));
        return Deferred.Succeed(character);
    }

    public virtual CharacterClass? GetCharacterClass(string className)
    {
        foreach (var entry in classes ?? new List<CharacterClass>())
            if (entry is not null && entry.Name == className) return entry;
        return null;
    }

    public virtual CharacterRace? GetCharacterRace(string raceName)
    {
        foreach (var entry in races ?? new List<CharacterRace>())
            if (entry is not null && entry.Name == raceName) return entry;
        return null;
    }

    public virtual CharacterDefinition? GetCharacterDefinition() => characterDefinition;

    public virtual List<CharacterClass> GetCharacterClasses() => classes ??= new List<CharacterClass>();

    public virtual List<CharacterRace> GetCharacterRaces() => races ??= new List<CharacterRace>();

    public virtual void Initialize(Conductor conductor)
    {
        ArgumentNullException.ThrowIfNull(conductor);
        conductor.CallOnInitialized(_ =>
        {
            if (!string.IsNullOrEmpty(character?.name))
                VUKEventManager.FireGlobalEvent(GameObject, "OnSelectCharacter", new AccountCharacter(account, character));
            if (!string.IsNullOrEmpty(account?.username))
                VUKEventManager.FireGlobalEvent(GameObject, "OnLoggedIn", account);
        });
    }

    /// <summary>Nothing to stop; the host ignores the result.</summary>
    public virtual Deferred Stop() => null!;

    /// <summary>The current character, also as a copy read back from the list file: a name is a character's identifier.</summary>
    private bool IsCurrent(Character candidate) =>
        ReferenceEquals(candidate, character) || (character is not null && !string.IsNullOrEmpty(candidate.name) && candidate.name == character.name);

    private static IStorageService? Storage() => Conductor.instance?.GetLocalServiceByInterface<IStorageService>();
}
