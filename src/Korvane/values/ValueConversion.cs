using System.Globalization;
using System.Numerics;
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

    /// <summary>
    /// The float nearest to a decimal. A cast goes through a double first, and a decimal just off the halfway
    /// point between two floats would land on it there and then round the wrong way.
    /// </summary>
    public static float NearestFloat(decimal number) =>
        float.Parse(number.ToString(CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>The double nearest to a decimal; a cast may be off by a unit in the last place.</summary>
    public static double NearestDouble(decimal number) =>
        double.Parse(number.ToString(CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// The decimal nearest to a finite double inside the decimal range, a half going to the even one. A cast
    /// keeps only 15 significant digits; a binary fraction has an exact decimal expansion, which is cut here
    /// only where the decimal runs out of digits.
    /// </summary>
    public static decimal NearestDecimal(double number)
    {
        if (number == 0 || !double.IsFinite(number)) return 0m;
        var bits = BitConverter.DoubleToInt64Bits(number);
        var negative = bits < 0;
        var exponent = (int)((bits >> 52) & 0x7FF);
        var mantissa = bits & 0xFFFFFFFFFFFFFL;
        if (exponent == 0) exponent = 1;
        else mantissa |= 1L << 52;
        exponent -= 1075;
        // number = mantissa * 2^exponent; a negative power of two is that many fives over as many tens.
        BigInteger digits;
        var scale = 0;
        if (exponent >= 0) digits = new BigInteger(mantissa) << exponent;
        else
        {
            digits = mantissa * BigInteger.Pow(5, -exponent);
            scale = -exponent;
        }
        var limit = BigInteger.One << 96;
        for (var drop = Math.Max(0, scale - 28); ; drop++)
        {
            var divisor = BigInteger.Pow(10, drop);
            var quotient = BigInteger.DivRem(digits, divisor, out var remainder);
            var twice = remainder * 2;
            if (twice > divisor || (twice == divisor && !quotient.IsEven)) quotient += 1;
            if (quotient >= limit) continue;
            if (scale - drop < 0) return negative ? decimal.MinValue : decimal.MaxValue;
            var bytes = new byte[12];
            quotient.TryWriteBytes(bytes, out _, isUnsigned: true);
            return new decimal(BitConverter.ToInt32(bytes, 0), BitConverter.ToInt32(bytes, 4), BitConverter.ToInt32(bytes, 8), negative, (byte)(scale - drop));
        }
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
