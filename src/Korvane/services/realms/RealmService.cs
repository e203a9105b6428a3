using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Realms;

/// <summary>
/// Keeps the current realm and announces each change on the global bus: "BeforeRealmChange" with the new
/// realm, then "OnRealmChange" with the current one. A realm is looked for among <see cref="localRealms"/>
/// first, then in storage; one found nowhere leaves no realm current. It loads no scene of its own.
/// </summary>
public class RealmService : ServiceBehaviour, IRealmService
{
    public const string BeforeRealmChange = "BeforeRealmChange";
    public const string OnRealmChange = "OnRealmChange";

    public Realm? realm;
    public List<Realm?> localRealms = new();

    public virtual string GetRealmID() => realm?.realmID ?? "";

    public virtual Realm? GetRealm() => realm;

    public virtual Deferred EnterRealm(string realmID)
    {
        foreach (var listed in localRealms ?? new List<Realm?>())
        {
            if (listed is null || listed.realmID != realmID) continue;
            Change(listed);
            return Deferred.Succeed(listed);
        }
        return Realm.Load(realmID).AddCallback((loaded, _) =>
        {
            Change(loaded as Realm);
            return realm;
        });
    }

    private void Change(Realm? next)
    {
        VUKEventManager.FireGlobalEvent(GameObject, BeforeRealmChange, next);
        realm = next;
        VUKEventManager.FireGlobalEvent(GameObject, OnRealmChange, realm);
    }

    /// <summary>The configured realm is announced once start-up has finished.</summary>
    public virtual void Initialize(Conductor conductor) => conductor.CallOnInitialized(_ =>
    {
        if (realm is not null) VUKEventManager.FireGlobalEvent(GameObject, OnRealmChange, realm);
    });

    public virtual Deferred Stop() => Deferred.Succeed(true);
}
