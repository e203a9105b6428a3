/*
 * Lets a VUK value hold an Account or null, leaving the behaviour to the base class.
 */
using Korvane.Players;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class AccountValue : VUKValue<Account?>
{
    public AccountValue()
    {
    }

    public AccountValue(Account? val) : base(val)
    {
    }

    public AccountValue(VUKTargetType targetType) : base(targetType)
    {
    }
}
