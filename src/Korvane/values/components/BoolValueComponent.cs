namespace Korvane.VUK.Values;

/// <summary>A stored true or false below a value holder.</summary>
public class BoolValueComponent : VUKGenericValueComponent<bool>
{
    public BoolValueComponent()
    {
    }
}
