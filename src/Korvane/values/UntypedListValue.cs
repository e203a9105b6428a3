using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class UntypedListValue : VUKListValue<object?>
{
    public UntypedListValue()
    {
    }

    public UntypedListValue(VUKTargetType targetType) : base(targetType)
    {
    }

    /// <summary>A list value read before it holds a list gets a new empty one.</summary>
    protected override void InitializeValue() => value = new List<object?>();
}
