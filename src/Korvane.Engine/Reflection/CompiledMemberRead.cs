using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>
/// A member's read compiled once into delegates: one that returns the value as an object, and, for a member
/// of a plain value type, one that tells whether the current value equals a given boxed one without boxing
/// the current value. Members that reading by reflection handles differently are not compiled.
/// </summary>
internal sealed class CompiledMemberRead
{
    private static readonly MethodInfo EqualsHelper =
        typeof(CompiledMemberRead).GetMethod(nameof(BoxedEquals), BindingFlags.NonPublic | BindingFlags.Static)!;

    public readonly Func<object?, object?> Read;

    /// <summary>
    /// (target, boxed) → 1 when the member's value equals boxed, 0 when it does not, -1 when the target is not of
    /// the member's class; null for members of reference or nullable type.
    /// </summary>
    public readonly Func<object?, object?, int>? EqualsBoxed;

    private CompiledMemberRead(Func<object?, object?> read, Func<object?, object?, int>? equalsBoxed)
    {
        Read = read;
        EqualsBoxed = equalsBoxed;
    }

    /// <summary>Compiles the read of a field, property or parameterless method, or returns null when it must stay reflective.</summary>
    public static CompiledMemberRead? TryCompile(MemberInfo member, bool isStatic)
    {
        var declaring = member.DeclaringType;
        // A struct's methods run on the boxed instance by reflection, so mutations stay there; keep that path.
        if (declaring is null || declaring.IsValueType || declaring.ContainsGenericParameters) return null;
        if (!RuntimeFeature.IsDynamicCodeSupported) return null;
        Type valueType;
        switch (member)
        {
            case FieldInfo f when !f.IsLiteral:
                valueType = f.FieldType;
                break;
            case PropertyInfo p when p.GetMethod is { IsPublic: true }:
                valueType = p.PropertyType;
                break;
            case MethodInfo m:
                valueType = m.ReturnType;
                break;
            default:
                return null;
        }
        if (valueType.IsByRef || valueType.IsPointer || valueType.IsByRefLike || valueType.ContainsGenericParameters) return null;
        try
        {
            var target = Expression.Parameter(typeof(object), "target");
            var instance = isStatic ? null : Expression.Convert(target, declaring);
            Expression value = member switch
            {
                FieldInfo f => Expression.Field(instance, f),
                PropertyInfo p => Expression.Property(instance, p),
                _ => Expression.Call(instance, (MethodInfo)member),
            };
            Expression boxed = valueType == typeof(void)
                ? Expression.Block(value, Expression.Constant(null, typeof(object)))
                : Expression.Convert(value, typeof(object));
            var read = Expression.Lambda<Func<object?, object?>>(boxed, target).Compile();

            Func<object?, object?, int>? equalsBoxed = null;
            if (valueType.IsValueType && valueType != typeof(void) && Nullable.GetUnderlyingType(valueType) is null)
            {
                var other = Expression.Parameter(typeof(object), "boxed");
                Expression answer = Expression.Condition(
                    Expression.Call(EqualsHelper.MakeGenericMethod(valueType), value, other),
                    Expression.Constant(1), Expression.Constant(0));
                if (!isStatic) answer = Expression.Condition(Expression.TypeIs(target, declaring), answer, Expression.Constant(-1));
                equalsBoxed = Expression.Lambda<Func<object?, object?, int>>(answer, target, other).Compile();
            }
            return new CompiledMemberRead(read, equalsBoxed);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    // Equals as the boxed value would answer it: same type and equal value.
    private static bool BoxedEquals<T>(T value, object? boxed) where T : struct =>
        boxed is T other && EqualityComparer<T>.Default.Equals(value, other);
}
