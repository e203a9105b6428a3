/*
 * Turns one parsed JSON value, or a value taken from an object being copied, into a boxed value of
 * the requested type. TryRead picks the branch by type; enums, integers and layer masks have their
 * own readers, while vectors, rotations and colours share TryFloats. Failure is a false return and
 * nothing is logged here: the caller joins the expected text to the path it knows. That text
 * starts as Describe's general wording, and a reader that knows more, such as a missed range,
 * replaces or extends it by reference.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Korvane.Engine;

/// <summary>Converts a JSON value (or a copy's value) to a leaf type: numbers, text, bool, enums, vectors, colours, masks, type handles.</summary>
internal static class LeafReader
{
    /// <summary>
    /// The order of the tests matters: null is settled before the branches that need a node, and
    /// bool, float, double and char come before the IsPrimitive test, which is true for them too.
    /// On false, value is null; on true it can be null for string and Type, the two that accept
    /// null.
    /// </summary>
    public static bool TryRead(Type type, object? node, out object? value, out string expected)
    {
        value = null;
        expected = Describe(type);
        // A copy hands over values that already have the field's type, such as a boxed Vector3,
        // and they pass through unconverted. A Type node does not match here, because its run-time
        // class derives from Type, so it has a branch of its own.
        if (node is not null && node.GetType() == type)
        {
            value = node;
            return true;
        }
        if (type == typeof(string))
        {
            if (node is null or string)
            {
                value = node;
                return true;
            }
            return false;
        }
        if (type == typeof(Type))
        {
            if (node is null)
                return true;
            if (node is Type t)
            {
                value = t;
                return true;
            }
            if (node is string name)
            {
                var found = TypeResolver.Find(name, typeof(object), out var error);
                if (found is null)
                {
                    expected = "the name of a type (" + error + ")";
                    return false;
                }
                value = found;
                return true;
            }
            return false;
        }
        if (node is null) return false;
        if (type == typeof(bool))
        {
            if (node is bool b)
            {
                value = b;
                return true;
            }
            return false;
        }
        if (type.IsEnum) return TryReadEnum(type, node, out value, ref expected);
        if (type == typeof(float) || type == typeof(double))
        {
            if (!TryNumber(node, out var d)) return false;
            if (type == typeof(float))
            {
                var f = (float)d;
                // A finite double beyond float's range casts to infinity, so 1e39 is refused here,
                // while a node that was already infinite or NaN passes through.
                if (float.IsInfinity(f) && !double.IsInfinity(d))
                {
                    expected = "a number within the range of a float";
                    return false;
                }
                value = f;
            }
            else value = d;
            return true;
        }
        if (type == typeof(decimal))
        {
            try
            {
                switch (node)
                {
                    // Text can carry digits that a double would lose. The Float style also takes
                    // signs and exponents, so "1.5e3" gives 1500; text that does not parse falls
                    // to the default case and is refused.
                    case string s when decimal.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed):
                        value = parsed;
                        return true;
                    case double d:
                        // The cast throws OverflowException for NaN, infinity and values beyond
                        // decimal's range, which the catch below turns into a range message.
                        value = (decimal)d;
                        return true;
                    case float f:
                        value = (decimal)f;
                        return true;
                    default:
                        if (!IsWholeNumber(node)) return false;
                        value = System.Convert.ToDecimal(node, CultureInfo.InvariantCulture);
                        return true;
                }
            }
            catch (OverflowException)
            {
                expected = "a number within the range of a decimal";
                return false;
            }
        }
        if (type == typeof(char))
        {
            if (node is string { Length: 1 } s)
            {
                value = s[0];
                return true;
            }
            return false;
        }
        if (type.IsPrimitive) return TryReadInteger(type, node, out value, ref expected);
        if (type == typeof(Vector2))
        {
            if (!TryFloats(node, 2, 2, ["x", "y"], out var v, ref expected)) return false;
            value = new Vector2(v[0], v[1]);
            return true;
        }
        if (type == typeof(Vector3))
        {
            if (!TryFloats(node, 3, 3, ["x", "y", "z"], out var v, ref expected)) return false;
            value = new Vector3(v[0], v[1], v[2]);
            return true;
        }
        if (type == typeof(Vector4))
        {
            if (!TryFloats(node, 4, 4, ["x", "y", "z", "w"], out var v, ref expected)) return false;
            value = new Vector4(v[0], v[1], v[2], v[3]);
            return true;
        }
        if (type == typeof(Quaternion))
        {
            // The count decides the meaning: three numbers are Euler angles, four are quaternion
            // components. In an object node the presence of w makes it four, so {"x": 90} reads as
            // the angles (90, 0, 0).
            if (!TryFloats(node, 3, 4, ["x", "y", "z", "w"], out var v, ref expected)) return false;
            if (v.Length == 3)
            {
                value = MathUtil.FromEuler(new Vector3(v[0], v[1], v[2]));
                return true;
            }
            var q = new Quaternion(v[0], v[1], v[2], v[3]);
            // Normalising divides by the length, so a zero quaternion becomes the identity instead
            // of NaN components.
            value = q.LengthSquared() > 0f ? Quaternion.Normalize(q) : Quaternion.Identity;
            return true;
        }
        if (type == typeof(Color))
        {
            if (node is string html)
            {
                if (!Color.TryParseHtml(html, out var parsed)) return false;
                value = parsed;
                return true;
            }
            if (!TryFloats(node, 3, 4, ["r", "g", "b", "a"], out var v, ref expected)) return false;
            value = new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
            return true;
        }
        if (type == typeof(LayerMask)) return TryReadLayerMask(node, out value, ref expected);
        return false;
    }

    /// <summary>
    /// TryRead asks for the description up front, even when the read then succeeds, so the texts
    /// are kept per type; for an enum this spares joining its names again.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> descriptions = new();

    /// <summary>What a file must give for a value of the type, as error messages word it.</summary>
    public static string Describe(Type type) => descriptions.GetOrAdd(type, static t => DescribeUncached(t));

    private static string DescribeUncached(Type type)
    {
        if (type == typeof(string)) return "text";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return "a number";
        if (type.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(type)) + " (or its number)";
        if (type == typeof(Vector2)) return "a 2D vector [x, y]";
        if (type == typeof(Vector3)) return "a 3D vector [x, y, z]";
        if (type == typeof(Vector4)) return "a 4D vector [x, y, z, w]";
        if (type == typeof(Quaternion)) return "a rotation: Euler angles [x, y, z] or a quaternion [x, y, z, w]";
        if (type == typeof(Color)) return "a colour [r, g, b, a] or \"#RRGGBB\"";
        if (type == typeof(LayerMask)) return "a layer mask (a number or a list of layer names)";
        if (type == typeof(Type)) return "the name of a type";
        if (type == typeof(char)) return "a single character";
        if (type.IsPrimitive) return "a whole number (" + type.Name + ")";
        return type.Name;
    }

    /// <summary>
    /// Accepts by boxed type, so text, bool and char are not numbers. A long beyond 2^53 may be
    /// rounded here, which is why integer and decimal fields convert whole numbers by another
    /// route.
    /// </summary>
    public static bool TryNumber(object? node, out double d)
    {
        switch (node)
        {
            case int or long or short or byte or sbyte or ushort or uint or ulong or float or double or decimal:
                d = System.Convert.ToDouble(node, CultureInfo.InvariantCulture);
                return true;
            default:
                d = 0;
                return false;
        }
    }

    /// <summary>
    /// Looks at the boxed type and not the value: a double 3.0 is not whole here. TryReadInteger
    /// lets it in by a check of its own; enums and layer masks refuse it.
    /// </summary>
    private static bool IsWholeNumber(object node) => node is int or long or short or byte or sbyte or ushort or uint or ulong;

    private static bool TryReadInteger(Type type, object node, out object? value, ref string expected)
    {
        value = null;
        // Decimal holds 64-bit integers exactly, signed or unsigned, and ChangeType then checks
        // the target's range. For a byte field, 200 and 200.0 give 200, 300 overflows and gets the
        // range message, and 2.5 is refused before the conversion.
        decimal number;
        if (IsWholeNumber(node)) number = System.Convert.ToDecimal(node, CultureInfo.InvariantCulture);
        else if (node is double or float)
        {
            var d = System.Convert.ToDouble(node, CultureInfo.InvariantCulture);
            // The floor comparison rejects fractions, and 7.9e28 lies just under decimal.MaxValue
            // (about 7.92e28), so the cast below cannot overflow.
            if (double.IsNaN(d) || double.IsInfinity(d) || Math.Floor(d) != d || Math.Abs(d) > 7.9e28) return false;
            number = (decimal)d;
        }
        else return false;
        try
        {
            value = System.Convert.ChangeType(number, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            expected = "a whole number within the range of " + type.Name;
            return false;
        }
    }

    private static bool TryReadEnum(Type type, object node, out object? value, ref string expected)
    {
        value = null;
        if (node is string s)
        {
            s = s.Trim();
            // Enum.TryParse would read digits as a number, so text starting with a digit or a
            // minus sign is refused; the number form goes through the whole-number path below.
            if (s.Length == 0 || char.IsDigit(s[0]) || s[0] == '-') return false;
            // The exact-case attempt comes first, so names that differ in case alone resolve to
            // the one written.
            if (Enum.TryParse(type, s, ignoreCase: false, out var parsed) || Enum.TryParse(type, s, ignoreCase: true, out parsed))
            {
                value = parsed;
                return true;
            }
            return false;
        }
        if (!IsWholeNumber(node)) return false;
        var underlying = Enum.GetUnderlyingType(type);
        // The range is checked against the underlying type, not the named members: 99 is accepted
        // for an int enum without such a member, which also lets combined flags through.
        if (!TryReadInteger(underlying, node, out var raw, ref expected)) return false;
        value = Enum.ToObject(type, raw!);
        return true;
    }

    private static bool TryReadLayerMask(object node, out object? value, ref string expected)
    {
        value = null;
        if (node is LayerMask mask)
        {
            value = mask;
            return true;
        }
        if (IsWholeNumber(node))
        {
            var n = System.Convert.ToInt64(node, CultureInfo.InvariantCulture);
            // Signed and unsigned spellings of a 32-bit mask are both accepted: 4294967295 and -1
            // end up as the same mask with all 32 bits set.
            if (n is < int.MinValue or > uint.MaxValue) return false;
            value = new LayerMask(unchecked((int)n));
            return true;
        }
        var names = node switch
        {
            string one => new[] { one },
            IList list when node is not string => list.Cast<object?>().ToArray(),
            _ => null,
        };
        if (names is null) return false;
        var bits = 0;
        foreach (var item in names)
        {
            if (item is not string name) return false;
            var layer = ProjectSettings.NameToLayer(name);
            if (layer < 0)
            {
                expected = "layer names from the project's layer table ('" + name + "' is not one)";
                return false;
            }
            // Names at layers 3 and 5 give 8 | 32 = 40. A repeated name sets the same bit again,
            // and an empty list leaves the mask 0.
            bits |= 1 << layer;
        }
        value = new LayerMask(bits);
        return true;
    }

    /// <summary>
    /// The length of the returned array tells the caller whether the optional last number was
    /// given. After a false result its content may be partly filled and has no meaning.
    /// </summary>
    private static bool TryFloats(object node, int min, int max, string[] keys, out float[] values, ref string expected)
    {
        values = Array.Empty<float>();
        if (node is IDictionary<string, object?> dict)
        {
            var list = new List<float>();
            // A key outside the expected set fails the whole value, so a misspelt one is reported
            // rather than read as zero.
            foreach (var key in dict.Keys)
                if (Array.IndexOf(keys, key) < 0) return false;
            // A missing required key counts as 0 and a missing optional one is left out: {"y": 2}
            // gives [0, 2, 0] for a Vector3, and a Color without "a" gives three entries.
            for (var i = 0; i < keys.Length; i++)
            {
                if (dict.TryGetValue(keys[i], out var item))
                {
                    while (list.Count < i) list.Add(0f);
                    if (!TryFloat(item, out var f, ref expected)) return false;
                    list.Add(f);
                }
                else if (i < min) list.Add(0f);
            }
            values = list.ToArray();
            return values.Length >= min && values.Length <= max;
        }
        if (node is not IList items || node is string) return false;
        if (items.Count < min || items.Count > max) return false;
        values = new float[items.Count];
        for (var i = 0; i < items.Count; i++)
            if (!TryFloat(items[i], out values[i], ref expected)) return false;
        return true;
    }

    /// <summary>A finite number that stays finite as a float: 1e39 would become an infinity that breaks physics.</summary>
    private static bool TryFloat(object? item, out float value, ref string expected)
    {
        value = 0f;
        if (!TryNumber(item, out var d) || !double.IsFinite(d)) return false;
        value = (float)d;
        if (float.IsFinite(value)) return true;
        expected += ", each number within the range of a float (about ±3.4e38)";
        return false;
    }
}
