using Korvane.Engine;
using Korvane.Players;
using Korvane.Storage;

namespace Korvane.Quests;

/// <summary>The record that a quest was completed: one entry per quest name in the character's list file.</summary>
public class CompletedQuest : IStorable
{
    public string? name;

    /// <summary>Kept for authored content; nothing here sets or reads it.</summary>
    public GameObject? owner;

    public CompletedQuest()
    {
    }

    public CompletedQuest(string nm)
    {
        name = nm;
    }

    public virtual string GetTypeName(IStorageService service) => "CompletedQuest";

    public virtual List<string> GetStorageKeys(IStorageService service)
    {
        var keys = StorageUtilities.GetGenericStorageKeys(StorageLevel.Character, service);
        keys.Add("name");
        return keys;
    }

    public virtual Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character)
    {
        var state = new Dictionary<string, object?>();
        StorageUtilities.AddGenericStorageKeys(StorageLevel.Character, state, service, account, character);
        state["name"] = name;
        return state;
    }

    /// <exception cref="InvalidDataException">The state has no text "name".</exception>
    public virtual void SetState(IStorageService service, Dictionary<string, object?>? state)
    {
        if (state?.GetValueOrDefault("name") is not string saved)
            throw new InvalidDataException("The saved completed quest has no text \"name\".");
        name = saved;
    }
}
