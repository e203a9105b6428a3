namespace Korvane.VUK.Values;

/// <summary>
/// A number below a value holder, read through its operations. A saved number reads back whether or not
/// it was written with a fraction.
/// </summary>
public class FloatValueComponent : OperatedNumberComponent<float, FloatOperation>
{
    public FloatValueComponent()
    {
    }

    /// <summary>Any number, a text holding a number, or nothing (0).</summary>
    /// <exception cref="FormatException">A text that is not a number.</exception>
    protected override float Restore(object? stored) => stored switch
    {
        null => 0f,
        string text => float.Parse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture),
        bool => throw new InvalidCastException("The saved value of '" + GameObject.Name + "' is a Boolean, not a number."),
        IConvertible number => Convert.ToSingle(number, System.Globalization.CultureInfo.InvariantCulture),
        _ => throw new InvalidCastException("The saved value of '" + GameObject.Name + "' is not a number."),
    };
}
