using Korvane.Areas;
using Korvane.Engine;
using Korvane.Players;
using Korvane.Realms;
using Korvane.VUK;

namespace Korvane.Tests.Storage;

public class TestPlayerService : ServiceBehaviour, IPlayerService
{
    public string accountID = "acc";
    public string characterID = "hero";

    public void Initialize(Conductor conductor)
    {
    }

    public Deferred Stop() => Deferred.Succeed(true);

    public string GetAccountID(GameObject? owner = null) => accountID;

    public string GetCharacterID(Account? account = null) => characterID;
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
