using Korvane.VUK;

namespace Korvane.Realms;

/// <summary>The realm service: the realm the player is in.</summary>
public interface IRealmService : IService
{
    /// <summary>The current realm's identifier; empty when there is none.</summary>
    string GetRealmID();
}
