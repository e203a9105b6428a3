using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class StringValue : VUKValue<string?>
{
    public StringValue()
    {
    }

    public StringValue(string? val) : base(val)
    {
    }

    public StringValue(VUKTargetType targetType) : base(targetType)
    {
    }
}
