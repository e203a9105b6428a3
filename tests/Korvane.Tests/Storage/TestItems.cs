/*
 * Supplies storable objects whose keys and state come from public fields, so a test can shape an
 * item directly and then inspect what was handed back to it. The names that the classes add in
 * GetStorageKeys also appear as entries in GetState, so a key name can be resolved to its value; a
 * renamed key has to change in both methods. SetState keeps the received dictionary in loaded,
 * null included.
 */
using Korvane.Engine;
using Korvane.Players;
using Korvane.Storage;

namespace Korvane.Tests.Storage;

/// <summary>An item at a storage level with one key of its own, "storageKey", and some data.</summary>
public sealed class LevelItem : IStorable
{
    public StorageLevel level = StorageLevel.Global;
    public string? storageKey = "k1";
    public string typeName = "LevelItem";
    public Dictionary<string, object?> data = new();
    public Dictionary<string, object?>? loaded;
    /// <summary>
    /// Tells a load that delivered null from no load at all, since loaded is null in both cases.
    /// </summary>
    public int setStateCalls;

    public string GetTypeName(IStorageService service) => typeName;

    public List<string> GetStorageKeys(IStorageService service)
    {
        var keys = StorageUtilities.GetGenericStorageKeys(level, service);
        keys.Add("storageKey");
        return keys;
    }

    public Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character)
    {
        var state = new Dictionary<string, object?>();
        StorageUtilities.AddGenericStorageKeys(level, state, service, account, character);
        state["storageKey"] = storageKey;
        // Copied last, so an entry of data with the name of a level key or "storageKey" replaces
        // the value set above.
        foreach (var (k, v) in data) state[k] = v;
        return state;
    }

    public void SetState(IStorageService service, Dictionary<string, object?>? state)
    {
        loaded = state;
        setStateCalls++;
    }
}

/// <summary>A list entry: the list file lies in the "owner" folder, entries are named by "name".</summary>
public sealed class ListEntry : IStorable
{
    public string? owner = "ann";
    public string? name = "a";
    public object? score = 1;
    public Dictionary<string, object?>? loaded;

    public string GetTypeName(IStorageService service) => "ListEntry";

    public List<string> GetStorageKeys(IStorageService service) => ["owner", "name"];

    public Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character) =>
        new() { ["owner"] = owner, ["name"] = name, ["score"] = score };

    public void SetState(IStorageService service, Dictionary<string, object?>? state)
    {
        loaded = state;
        // A null state, a missing "name" or a value that is not a string keeps the current name;
        // owner and score are not restored and can be read from loaded.
        if (state?.GetValueOrDefault("name") is string n) name = n;
    }
}

/// <summary>A saved component: single item under its "storageKey", list entry named after its object.</summary>
public class StoredThing : Behaviour, IStorable
{
    public string storageKey = "things";
    public Dictionary<string, object?>? loaded;
    public int awakeCalls;

    protected override void Awake() => awakeCalls++;

    public string GetTypeName(IStorageService service) => "StoredThing";

    public List<string> GetStorageKeys(IStorageService service) => ["storageKey", "name"];

    /// <summary>
    /// The object's name is read at each call, so renaming the object changes the "name" entry of
    /// the next state.
    /// </summary>
    public Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character) =>
        new() { ["storageKey"] = storageKey, ["name"] = GameObject.Name };

    public void SetState(IStorageService service, Dictionary<string, object?>? state) => loaded = state;
}
