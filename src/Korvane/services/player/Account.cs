using Korvane.Engine;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Players;

/// <summary>
/// The player's account record; its user name is the "accountID" folder of everything saved per account. It is
/// saved as Account.kvs in the folder of its user name; an empty user name becomes a new GUID when the state is
/// first taken, and the record keeps it.
/// </summary>
[Serializable]
public class Account : IStorable
{
    public string username = "";

    /// <summary>The stored form of the password (see <see cref="PasswordHash"/>); empty when none is set. Never the clear text.</summary>
    public string password = "";

    public string email = "";

    public string nickname = "";

    /// <summary>Keeps a salted one-way hash of the password; the clear text is not kept.</summary>
    public void SetPassword(string clear) => password = PasswordHash.Make(clear);

    /// <summary>Whether the password matches the stored form.</summary>
    public bool CheckPassword(string clear) => PasswordHash.Check(clear, password);

    public virtual string GetTypeName(IStorageService service) => GetType().Name;

    public virtual List<string> GetStorageKeys(IStorageService service) => new() { "username" };

    public virtual Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character)
    {
        if (string.IsNullOrEmpty(username)) username = Guid.NewGuid().ToString("D");
        return new Dictionary<string, object?>
        {
            ["username"] = username,
            ["password"] = password ?? "",
            ["email"] = email ?? "",
            ["nickname"] = nickname ?? "",
        };
    }

    /// <summary>Takes the four fields back; a missing state or an entry that is no text leaves the field, with a warning.</summary>
    public virtual void SetState(IStorageService service, Dictionary<string, object?>? state)
    {
        if (state is null)
        {
            EngineLog.Warning("The saved account has no state; the account is left as it was.");
            return;
        }
        username = SavedText(state, "username", username);
        password = SavedText(state, "password", password);
        email = SavedText(state, "email", email);
        nickname = SavedText(state, "nickname", nickname);
    }

    /// <summary>Saves the account through the storage service, with no account or character.</summary>
    public Deferred Save()
    {
        var storage = Conductor.instance?.GetLocalServiceByInterface<IStorageService>();
        if (storage is null) return Deferred.Fail(new InvalidOperationException("No storage service."));
        return storage.Save(this, null, null);
    }

    internal static string SavedText(Dictionary<string, object?> state, string key, string current)
    {
        if (!state.TryGetValue(key, out var value)) return current;
        if (value is string text) return text;
        EngineLog.Warning("The saved entry \"" + key + "\" is not a text; " + key + " is left as it was.");
        return current;
    }
}
