using Korvane.Players;

namespace Korvane.Storage;

/// <summary>Something the storage service can save and load.</summary>
public interface IStorable
{
    /// <summary>The stem of the item's file name (its class name, a fixed name or its object's name).</summary>
    string GetTypeName(IStorageService service);

    /// <summary>The names of the state entries whose values become the folders of the save path, in folder order.</summary>
    List<string> GetStorageKeys(IStorageService service);

    /// <summary>
    /// The item's state. It holds, under every name <see cref="GetStorageKeys"/> returns, that key's value as a
    /// string; other values are strings, numbers, booleans, nested dictionaries, lists and arrays.
    /// </summary>
    Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character);

    /// <summary>Takes back a state read from storage; null when the file did not hold a JSON object.</summary>
    void SetState(IStorageService service, Dictionary<string, object?>? state);
}
