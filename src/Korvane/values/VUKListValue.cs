using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>A typed value whose T is a list of elements.</summary>
[Serializable]
public class VUKListValue<T> : VUKValue<List<T>>
{
    public VUKListValue()
    {
    }

    public VUKListValue(List<T> val) : base(val)
    {
    }

    public VUKListValue(VUKTargetType targetType) : base(targetType)
    {
    }
}
