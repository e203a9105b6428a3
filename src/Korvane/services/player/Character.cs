using Korvane.Engine;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Players;

/// <summary>
/// A player's character record; its name is the "characterID" folder of everything saved per character.
/// Characters are saved as entries of their account's list file Character.kvs, keyed by name; an empty name
/// becomes a new GUID when the state is first taken, and the record keeps it. The title, gender and
/// description are configuration only and are not saved.
/// </summary>
[Serializable]
public class Character : IStorable
{
    public string name = "";

    public string title = "";

    public string gender = "";

    public string description = "";

    public CharacterRace? characterRace;

    public CharacterClass? characterClass;

    public virtual string GetTypeName(IStorageService service) => GetType().Name;

    public virtual List<string> GetStorageKeys(IStorageService service)
    {
        var keys = StorageUtilities.GetGenericStorageKeys(StorageLevel.Account, service);
        keys.Add("name");
        return keys;
    }

    public virtual Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character)
    {
        if (string.IsNullOrEmpty(name)) name = Guid.NewGuid().ToString("D");
        var state = new Dictionary<string, object?>();
        StorageUtilities.AddGenericStorageKeys(StorageLevel.Account, state, service, account, character);
        state["name"] = name;
        if (characterRace is not null) state["race"] = characterRace.Name;
        if (characterClass is not null) state["class"] = characterClass.Name;
        return state;
    }

    /// <summary>
    /// The name, then, only while a player service is registered, the race and class by their asset names
    /// (a name no configured asset has gives none). A missing state or an entry that is no text warns and
    /// leaves the field.
    /// </summary>
    public void SetState(IStorageService service, Dictionary<string, object?>? state)
    {
        if (state is null)
        {
            EngineLog.Warning("The saved character has no state; the character is left as it was.");
            return;
        }
        name = Account.SavedText(state, "name", name);
        var players = Conductor.instance?.GetLocalServiceByInterface<IPlayerService>();
        if (players is null) return;
        if (SavedName(state, "race") is { } race) characterRace = players.GetCharacterRace(race);
        if (SavedName(state, "class") is { } kind) characterClass = players.GetCharacterClass(kind);
    }

    private static string? SavedName(Dictionary<string, object?> state, string key)
    {
        if (!state.TryGetValue(key, out var value)) return null;
        if (value is string text) return text;
        EngineLog.Warning("The saved entry \"" + key + "\" is not a text; the character's " + key + " is left as it was.");
        return null;
    }

    /// <summary>Puts the character into the account's list file.</summary>
    public Deferred Save(Account? account)
    {
        var storage = Conductor.instance?.GetLocalServiceByInterface<IStorageService>();
        if (storage is null) return Deferred.Fail(new InvalidOperationException("No storage service."));
        return storage.UpdateListItem(this, account, null);
    }

    /// <summary>The class's property of kind T when there is a class, else the race's, else the player service's definition's.</summary>
    public T? GetProperty<T>() where T : CharacterProperty
    {
        var conductor = Conductor.instance;
        if (conductor is null) return null;
        if (characterClass is not null) return characterClass.GetProperty<T>();
        if (characterRace is not null) return characterRace.GetProperty<T>();
        return conductor.GetLocalServiceByInterface<IPlayerService>()?.GetCharacterDefinition()?.GetProperty<T>();
    }
}
