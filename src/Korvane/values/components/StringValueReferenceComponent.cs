namespace Korvane.VUK.Values;

/// <summary>A variable below a value holder that stands for another variable, read and written as a text.</summary>
public class StringValueReferenceComponent : ValueReferenceComponent<string?>
{
    public StringValueReferenceComponent()
    {
    }
}
