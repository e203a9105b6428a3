using Korvane.Players;

namespace Korvane.VUK.Values;

/// <summary>A stored account record below a value holder.</summary>
public class AccountValueComponent : VUKGenericValueComponent<Account?>
{
    public AccountValueComponent()
    {
    }
}
