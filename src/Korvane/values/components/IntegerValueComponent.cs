namespace Korvane.VUK.Values;

/// <summary>A stored whole number below a value holder.</summary>
public class IntegerValueComponent : VUKGenericValueComponent<int>
{
    public IntegerValueComponent()
    {
    }
}
