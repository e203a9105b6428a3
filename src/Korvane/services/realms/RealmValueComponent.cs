using Korvane.VUK.Values;

namespace Korvane.Realms;

/// <summary>A stored realm below a value holder.</summary>
public class RealmValueComponent : VUKGenericValueComponent<Realm?>
{
    public RealmValueComponent()
    {
    }
}
