/*
 * Carries a System.Numerics rotation quaternion; no constructor takes a target type.
 */
using System.Numerics;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class QuaternionValue : VUKValue<Quaternion>
{
    public QuaternionValue()
    {
    }

    public QuaternionValue(Quaternion val) : base(val)
    {
    }
}
