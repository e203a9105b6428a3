namespace Korvane.VUK.Values;

/// <summary>A variable below a value holder that stands for another variable, read and written as a whole number.</summary>
public class IntegerValueReferenceComponent : ValueReferenceComponent<int>
{
    public IntegerValueReferenceComponent()
    {
    }
}
