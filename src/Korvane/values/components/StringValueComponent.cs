namespace Korvane.VUK.Values;

/// <summary>A stored text below a value holder.</summary>
public class StringValueComponent : VUKGenericValueComponent<string?>
{
    public StringValueComponent()
    {
    }
}
