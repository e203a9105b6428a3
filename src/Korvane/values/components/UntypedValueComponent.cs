namespace Korvane.VUK.Values;

/// <summary>A stored value of any kind below a value holder.</summary>
public class UntypedValueComponent : VUKGenericValueComponent<object?>
{
    public UntypedValueComponent()
    {
    }
}
