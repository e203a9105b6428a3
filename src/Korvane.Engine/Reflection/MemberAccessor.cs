using System.Globalization;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// A public field, property or parameterless method found by name, which can be read (a method is called)
/// and, for fields and writable properties, written with a check that the value fits the declared type.
/// </summary>
public sealed class MemberAccessor
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;
    private readonly MethodInfo? method;

    // Compiled once read often enough to pay for it (a member polled every frame); members read a few times, and
    // those that cannot be compiled, keep the reflective path.
    private const int ReadsBeforeCompiling = 16;
    private CompiledMemberRead? compiled;
    private bool compileTried;
    private int reads;

    internal MemberAccessor(FieldInfo f)
    {
        field = f;
        Kind = MemberKind.Field;
        Name = f.Name;
        DeclaringType = f.DeclaringType!;
        MemberType = f.FieldType;
        IsStatic = f.IsStatic;
        CanWrite = !f.IsInitOnly && !f.IsLiteral;
    }

    internal MemberAccessor(PropertyInfo p)
    {
        property = p;
        Kind = MemberKind.Property;
        Name = p.Name;
        DeclaringType = p.DeclaringType!;
        MemberType = p.PropertyType;
        IsStatic = (p.GetMethod ?? p.SetMethod)!.IsStatic;
        CanRead = p.GetMethod is { IsPublic: true };
        CanWrite = p.SetMethod is { IsPublic: true };
    }

    internal MemberAccessor(MethodInfo m)
    {
        method = m;
        Kind = MemberKind.Method;
        Name = m.Name;
        DeclaringType = m.DeclaringType!;
        MemberType = m.ReturnType;
        IsStatic = m.IsStatic;
        CanWrite = false;
    }

    public string Name { get; }

    public MemberKind Kind { get; }

    public Type DeclaringType { get; }

    /// <summary>The field's or property's type, or the method's return type (<see cref="void"/> for none).</summary>
    public Type MemberType { get; }

    public bool IsStatic { get; }

    public bool CanRead { get; } = true;

    public bool CanWrite { get; }

    private CompiledMemberRead? Compiled
    {
        get
        {
            if (compileTried) return compiled;
            if (++reads < ReadsBeforeCompiling) return null;
            // Two threads may both compile; either result serves.
            compiled = CompiledMemberRead.TryCompile((MemberInfo?)this.field ?? (MemberInfo?)property ?? method!, IsStatic);
            compileTried = true;
            return compiled;
        }
    }

    /// <summary>
    /// Whether <see cref="TryValueEquals"/> can answer for this member without boxing: its type is a value type
    /// other than a nullable one.
    /// </summary>
    public bool ComparesWithoutBoxing =>
        CanRead && MemberType.IsValueType && MemberType != typeof(void) && Nullable.GetUnderlyingType(MemberType) is null;

    /// <summary>
    /// Reads the member of <paramref name="target"/> and tells whether the value equals <paramref name="boxed"/> as
    /// <c>value.Equals(boxed)</c> would. False, with nothing reported, when the member cannot be read this way,
    /// the target does not fit, or the read throws: the caller then reads it with <see cref="TryGetValue"/>.
    /// </summary>
    public bool TryValueEquals(object? target, object? boxed, out bool equal)
    {
        equal = false;
        if (!ComparesWithoutBoxing) return false;
        if (Compiled?.EqualsBoxed is not { } equalsBoxed)
        {
            // Not compiled (yet): the same answer from a boxed read.
            if (!TryGetValue(target, out var value, out _)) return false;
            equal = value!.Equals(boxed);
            return true;
        }
        try
        {
            var answer = equalsBoxed(target, boxed);
            equal = answer == 1;
            return answer >= 0;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Reads the member (calls the method); false with a message when it cannot be read or throws.</summary>
    public bool TryGetValue(object? target, out object? value, out string error)
    {
        value = null;
        if (!CheckTarget(target, out error)) return false;
        if (!CanRead)
        {
            error = "'" + Name + "' of " + DeclaringType.Name + " cannot be read.";
            return false;
        }
        if (Compiled is { } fast)
        {
            try
            {
                value = fast.Read(target);
                return true;
            }
            catch (Exception ex)
            {
                error = "Reading '" + Name + "' of " + DeclaringType.Name + " failed: " + ex.Message;
                return false;
            }
        }
        try
        {
            value = Kind switch
            {
                MemberKind.Field => field!.GetValue(target),
                MemberKind.Property => property!.GetValue(target),
                _ => method!.Invoke(target, null),
            };
            return true;
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            error = "Reading '" + Name + "' of " + DeclaringType.Name + " failed: " + ex.InnerException.Message;
            return false;
        }
    }

    /// <summary>Reads the member; throws <see cref="InvalidOperationException"/> with the reason when it cannot.</summary>
    public object? GetValue(object? target) =>
        TryGetValue(target, out var value, out var error) ? value : throw new InvalidOperationException(error);

    /// <summary>
    /// Writes the member. The value must be of the declared type or convert to it without loss (whole numbers
    /// between integer types in range, any number to a floating type, a name or number to an enum).
    /// </summary>
    public bool TrySetValue(object? target, object? value, out string error)
    {
        if (!CheckTarget(target, out error)) return false;
        if (!CanWrite)
        {
            error = "'" + Name + "' of " + DeclaringType.Name + " cannot be written.";
            return false;
        }
        if (!TryConvert(value, MemberType, out var converted))
        {
            error = "Cannot write " + Describe(value) + " to '" + Name + "' of " + DeclaringType.Name + ", which is a " + MemberType.Name + ".";
            return false;
        }
        try
        {
            if (Kind == MemberKind.Field) field!.SetValue(target, converted);
            else property!.SetValue(target, converted);
            return true;
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            error = "Writing '" + Name + "' of " + DeclaringType.Name + " failed: " + ex.InnerException.Message;
            return false;
        }
    }

    public void SetValue(object? target, object? value)
    {
        if (!TrySetValue(target, value, out var error)) throw new InvalidOperationException(error);
    }

    private bool CheckTarget(object? target, out string error)
    {
        error = "";
        if (IsStatic) return true;
        if (target is null)
        {
            error = "'" + Name + "' of " + DeclaringType.Name + " needs an object to act on.";
            return false;
        }
        if (!DeclaringType.IsInstanceOfType(target))
        {
            error = "'" + Name + "' belongs to " + DeclaringType.Name + ", not to " + target.GetType().Name + ".";
            return false;
        }
        return true;
    }

    private static string Describe(object? value) => value is null ? "null" : "a " + value.GetType().Name + " (" + value + ")";

    /// <summary>Converts a value to a type when that loses nothing; see <see cref="TrySetValue"/>.</summary>
    public static bool TryConvert(object? value, Type type, out object? result)
    {
        result = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (value is null) return !type.IsValueType || underlying is not null;
        if (type.IsInstanceOfType(value))
        {
            result = value;
            return true;
        }
        var target = underlying ?? type;
        if (target.IsEnum)
        {
            if (value is string name)
            {
                if (Enum.TryParse(target, name, ignoreCase: false, out var parsed) && Enum.IsDefined(target, parsed!))
                {
                    result = parsed;
                    return true;
                }
                return false;
            }
            if (IsInteger(value) && ToLong(value) is { } n)
            {
                result = Enum.ToObject(target, n);
                return true;
            }
            return false;
        }
        if (!IsNumber(value)) return false;
        switch (Type.GetTypeCode(target))
        {
            case TypeCode.Single:
                result = System.Convert.ToSingle(value, CultureInfo.InvariantCulture);
                return true;
            case TypeCode.Double:
                result = System.Convert.ToDouble(value, CultureInfo.InvariantCulture);
                return true;
            case TypeCode.Decimal:
                if (value is double or float && !double.IsFinite(System.Convert.ToDouble(value, CultureInfo.InvariantCulture))) return false;
                try
                {
                    result = System.Convert.ToDecimal(value, CultureInfo.InvariantCulture);
                    return true;
                }
                catch (OverflowException)
                {
                    return false;
                }
            case TypeCode.SByte: return Integral(value, sbyte.MinValue, sbyte.MaxValue, n => (sbyte)n, out result);
            case TypeCode.Byte: return Integral(value, byte.MinValue, byte.MaxValue, n => (byte)n, out result);
            case TypeCode.Int16: return Integral(value, short.MinValue, short.MaxValue, n => (short)n, out result);
            case TypeCode.UInt16: return Integral(value, ushort.MinValue, ushort.MaxValue, n => (ushort)n, out result);
            case TypeCode.Int32: return Integral(value, int.MinValue, int.MaxValue, n => (int)n, out result);
            case TypeCode.UInt32: return Integral(value, uint.MinValue, uint.MaxValue, n => (uint)n, out result);
            case TypeCode.Int64: return Integral(value, long.MinValue, long.MaxValue, n => n, out result);
            default: return false;
        }
    }

    private static bool Integral(object value, long min, long max, Func<long, object> make, out object? result)
    {
        result = null;
        var n = ToLong(value);
        if (n is not { } v || v < min || v > max) return false;
        result = make(v);
        return true;
    }

    // The whole-number value of a number, or null when it has a fraction or lies outside 64 bits.
    private static long? ToLong(object value)
    {
        switch (value)
        {
            case ulong u: return u <= long.MaxValue ? (long)u : null;
            case float or double:
                var d = System.Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (!double.IsFinite(d) || Math.Floor(d) != d || d < -9.2233720368547758E18 || d >= 9.2233720368547758E18) return null;
                return (long)d;
            case decimal m:
                if (decimal.Truncate(m) != m || m < long.MinValue || m > long.MaxValue) return null;
                return (long)m;
            default:
                return System.Convert.ToInt64(value, CultureInfo.InvariantCulture);
        }
    }

    private static bool IsInteger(object value) => value is sbyte or byte or short or ushort or int or uint or long or ulong;

    private static bool IsNumber(object value) => IsInteger(value) || value is float or double or decimal;
}
