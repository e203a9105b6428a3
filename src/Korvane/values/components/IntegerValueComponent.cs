namespace Korvane.VUK.Values;

/// <summary>A whole number below a value holder, read through its operations.</summary>
public class IntegerValueComponent : OperatedNumberComponent<int, IntegerOperation>
{
    public IntegerValueComponent()
    {
    }
}
