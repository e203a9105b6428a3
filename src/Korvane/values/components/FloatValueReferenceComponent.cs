namespace Korvane.VUK.Values;

/// <summary>A variable below a value holder that stands for another variable, read and written as a float.</summary>
public class FloatValueReferenceComponent : ValueReferenceComponent<float>
{
    public FloatValueReferenceComponent()
    {
    }
}
