/*
 * Carries a realm, or none, as a serializable value.
 */
using Korvane.VUK.Values;

namespace Korvane.Realms;

[Serializable]
public class RealmValue : VUKValue<Realm?>
{
    public RealmValue()
    {
    }

    public RealmValue(Realm? val) : base(val)
    {
    }
}
