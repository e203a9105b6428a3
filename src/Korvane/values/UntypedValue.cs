/*
 * Carries a value of any type or none, and also serves list sorting by reading one key per item.
 */
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class UntypedValue : VUKValue<object?>
{
    public UntypedValue()
    {
    }

    /// <summary>
    /// An argument typed as VUKTargetType selects this overload over the object one, so it sets the
    /// target and is not stored as the value.
    /// </summary>
    public UntypedValue(VUKTargetType targetType) : base(targetType)
    {
    }

    public UntypedValue(object? val) : base(val)
    {
    }
}
