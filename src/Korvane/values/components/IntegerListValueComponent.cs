namespace Korvane.VUK.Values;

/// <summary>A stored list of integers below a value holder.</summary>
public class IntegerListValueComponent : VUKGenericListValueComponent<int>
{
    public IntegerListValueComponent()
    {
    }
}
