using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class DecimalValue : VUKValue<decimal>
{
    // For scene files, which make the value before they fill in its fields.
    private DecimalValue()
    {
    }

    public DecimalValue(VUKTargetType targetType) : base(targetType)
    {
    }
}
