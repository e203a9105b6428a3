using Korvane.Engine;
using Korvane.Players;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Realms;

/// <summary>
/// A group of areas, known by <see cref="realmID"/>. Saved as "Realm.kvs" in the folder of its identifier;
/// an asset without a name is given a GUID the first time its state is taken.
/// </summary>
public class Realm : ConfigurationAsset, IStorable
{
    public string realmID = "";

    /// <summary>Shown by the name of its asset, as a label bound to it reads it.</summary>
    public override string ToString() => Name;

    public virtual string GetTypeName(IStorageService service) => nameof(Realm);

    public virtual List<string> GetStorageKeys(IStorageService service) => new() { "realmID" };

    public virtual Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character)
    {
        if (string.IsNullOrEmpty(Name)) Name = Guid.NewGuid().ToString();
        return new Dictionary<string, object?> { ["name"] = Name, ["realmID"] = realmID ?? "" };
    }

    public virtual void SetState(IStorageService service, Dictionary<string, object?>? state)
    {
        if (StoredState.Text(state, "name", this) is { } name) Name = name;
        if (StoredState.Text(state, "realmID", this) is { } id) realmID = id;
    }

    public Deferred Save(Account? account, Character? character) =>
        StoredState.Storage() is { } storage ? storage.Save(this, account, character) : StoredState.NoStorage();

    /// <summary>
    /// The stored realm of that identifier, or none when no file exists. A file that names no identifier
    /// (damaged, or not an object) gives the realm it was found under, never a realm without one.
    /// </summary>
    public static Deferred Load(string realmID)
    {
        if (StoredState.Storage() is not { } storage) return StoredState.NoStorage();
        var id = realmID ?? "";
        return storage.Load<Realm>(new[] { id }).AddCallback((found, _) =>
        {
            if (found is Realm realm && string.IsNullOrEmpty(realm.realmID)) realm.realmID = id;
            return found;
        });
    }
}
