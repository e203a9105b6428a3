/*
 * Replaces the player, realm and area services with versions that answer from public fields, so a
 * test picks the identifiers by assignment. Initialize does nothing, and stopping or entering
 * returns a Deferred that has already succeeded, so no engine frames are needed to wait for them.
 */
using Korvane.Areas;
using Korvane.Engine;
using Korvane.Players;
using Korvane.Realms;
using Korvane.VUK;

namespace Korvane.Tests.Storage;

/// <summary>A player service whose two identifiers are set directly and which announces nothing at start-up.</summary>
public class TestPlayerService : PlayerService
{
    public string accountID = "acc";
    public string characterID = "hero";

    public override void Initialize(Conductor conductor)
    {
    }

    public override Deferred Stop() => Deferred.Succeed(true);

    /// <summary>
    /// The owner is ignored: each object gets the same account, and a changed field shows at the
    /// next call.
    /// </summary>
    public override string GetAccountID(GameObject? owner = null) => accountID;

    public override string GetCharacterID(Account? account = null) => characterID;
}

public class TestRealmService : ServiceBehaviour, IRealmService
{
    public string realmID = "r1";

    public void Initialize(Conductor conductor)
    {
    }

    public Deferred Stop() => Deferred.Succeed(true);

    public string GetRealmID() => realmID;

    public Realm? GetRealm() => null;

    /// <summary>
    /// Leaves the realmID field as it is, so GetRealmID keeps its answer until a test assigns the
    /// field.
    /// </summary>
    public Deferred EnterRealm(string realmID) => Deferred.Succeed(null);
}

public class TestAreaService : ServiceBehaviour, IAreaService
{
    public string areaID = "a1";

    public void Initialize(Conductor conductor)
    {
    }

    public Deferred Stop() => Deferred.Succeed(true);

    public string GetAreaID() => areaID;

    public Area? GetArea() => null;

    public string GetLastDoorName() => AreaService.DefaultDoor;

    public Deferred EnterArea(string realmID, string areaID, string door) => Deferred.Succeed(null);
}
