namespace Korvane.VUK.Values;

/// <summary>A stored list of texts below a value holder.</summary>
public class StringListValueComponent : VUKGenericListValueComponent<string?>
{
    public StringListValueComponent()
    {
    }
}
