using System.Globalization;

namespace Korvane.VUK.Values;

/// <summary>
/// The default comparison of values that sorting uses: none before anything, two texts in the current
/// culture's order, numbers of different types by value, otherwise the first value's own order. Values
/// without a common order fail as soon as two different ones meet; equal values always compare equal, so a
/// list of one kind of item never fails.
/// </summary>
internal static class ValueOrder
{
    public static int Compare(object? x, object? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x is null) return -1;
        if (y is null) return 1;
        if (x is string a && y is string b) return string.Compare(a, b, CultureInfo.CurrentCulture, CompareOptions.None);
        if (x is IComparable comparable && x.GetType() == y.GetType()) return comparable.CompareTo(y);
        if (CompareNumbers(x, y) is { } byValue) return byValue;
        if (x.Equals(y)) return 0;
        throw Unordered(x, y);
    }

    /// <summary>
    /// Two numbers of different types by value: a scene reads whole numbers as integers and fractions as
    /// floats, so authored numbers of one list or one key often differ in type. None when either is no number.
    /// </summary>
    private static int? CompareNumbers(object x, object y)
    {
        var kx = KindOf(x);
        var ky = KindOf(y);
        if (kx == NumberKind.None || ky == NumberKind.None) return null;
        // Whole numbers and decimals convert to decimal exactly; with a float or a double, both go to double.
        if (kx != NumberKind.Floating && ky != NumberKind.Floating)
            return Convert.ToDecimal(x, CultureInfo.InvariantCulture).CompareTo(Convert.ToDecimal(y, CultureInfo.InvariantCulture));
        return Convert.ToDouble(x, CultureInfo.InvariantCulture).CompareTo(Convert.ToDouble(y, CultureInfo.InvariantCulture));
    }

    private enum NumberKind
    {
        None,
        Exact,
        Floating,
    }

    private static NumberKind KindOf(object value) => value switch
    {
        sbyte or byte or short or ushort or int or uint or long or ulong or decimal => NumberKind.Exact,
        float or double => NumberKind.Floating,
        _ => NumberKind.None,
    };

    /// <summary>The same comparison for values of one static type, without boxing where the type has its own order.</summary>
    public static int Compare<TValue>(TValue x, TValue y)
    {
        if (typeof(TValue) == typeof(string))
            return string.Compare((string?)(object?)x, (string?)(object?)y, CultureInfo.CurrentCulture, CompareOptions.None);
        if (typeof(TValue).IsValueType && typeof(IComparable<TValue>).IsAssignableFrom(typeof(TValue)))
            return Comparer<TValue>.Default.Compare(x, y);
        return Compare((object?)x, (object?)y);
    }

    public static InvalidOperationException Unordered(object x, object y) =>
        new("A " + x.GetType().FullName + " and a " + y.GetType().FullName + " have no order to sort them by.");
}
