using System.Globalization;
using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>
/// The text forms and number rules that reading, writing and references share. Nothing here throws:
/// a number that has no integer or decimal counterpart is refused, one beyond the range saturates.
/// </summary>
internal static class ValueConversion
{
    /// <summary>The text form of a value: empty for none, the type name for masks and particle records.</summary>
    public static string TextForm(object? value) => value switch
    {
        null => "",
        string text => text,
        bool flag => flag ? "True" : "False",
        LayerMask or Particle => value.GetType().FullName ?? value.GetType().Name,
        IFormattable formattable => formattable.ToString(null, CultureInfo.CurrentCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>An optional sign and digits, blanks around them allowed; 0 when the text is no such number.</summary>
    public static int ParseInt(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var result) ? result : 0;

    /// <summary>Also separators and an exponent; 0 when the text is no number.</summary>
    public static float ParseFloat(string? text) =>
        float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var result) ? result : 0f;

    /// <summary>The nearest integer, a half going to the even one; false for NaN; saturates beyond the range.</summary>
    public static bool TryRoundToInt(double number, out int result)
    {
        result = 0;
        if (double.IsNaN(number)) return false;
        var rounded = Math.Round(number, MidpointRounding.ToEven);
        result = rounded >= int.MaxValue ? int.MaxValue : rounded <= int.MinValue ? int.MinValue : (int)rounded;
        return true;
    }

    public static int RoundToInt(decimal number)
    {
        var rounded = Math.Round(number, MidpointRounding.ToEven);
        return rounded >= int.MaxValue ? int.MaxValue : rounded <= int.MinValue ? int.MinValue : (int)rounded;
    }

    /// <summary>The float's value to 7 significant digits; false for NaN; saturates beyond the decimal range.</summary>
    public static bool TryToDecimal(float number, out decimal result)
    {
        result = 0m;
        if (float.IsNaN(number)) return false;
        if (number >= (float)decimal.MaxValue) result = decimal.MaxValue;
        else if (number <= (float)decimal.MinValue) result = decimal.MinValue;
        else result = new decimal(number);
        return true;
    }

    /// <summary>Whether T is an enumeration backed by a 32-bit integer.</summary>
    public static bool IsIntEnum(Type type) => type.IsEnum && Enum.GetUnderlyingType(type) == typeof(int);

    /// <summary>The number of an integer or of a member of a 32-bit enumeration.</summary>
    public static bool TryGetIntNumber(object? value, out int number)
    {
        switch (value)
        {
            case int i:
                number = i;
                return true;
            case Enum e when IsIntEnum(e.GetType()):
                number = Convert.ToInt32(e, CultureInfo.InvariantCulture);
                return true;
            default:
                number = 0;
                return false;
        }
    }

    /// <summary>The element type of a list type, or null.</summary>
    public static Type? ListElement(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
}
