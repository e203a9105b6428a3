using Korvane.VUK;

namespace Korvane.Realms;

/// <summary>The realm service: the realm the player is in, and the way into another.</summary>
public interface IRealmService : IService
{
    /// <summary>The current realm's identifier; empty when there is none.</summary>
    string GetRealmID();

    /// <summary>The current realm, or none.</summary>
    Realm? GetRealm();

    /// <summary>Makes the realm of that identifier current; resolves with it (none when it was found nowhere).</summary>
    Deferred EnterRealm(string realmID);
}
