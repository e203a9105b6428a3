namespace Korvane.VUK.Values;

/// <summary>A stored list of floats below a value holder.</summary>
public class FloatListValueComponent : VUKGenericListValueComponent<float>
{
    public FloatListValueComponent()
    {
    }
}
