using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;

namespace Korvane.VUK.Values;

/// <summary>
/// Orders items by the value of a public field (or, without one, a public property) of the given name,
/// case-sensitive; the field wins over a property of the same name. Items of different run-time types order
/// by their full type names; missing items come first; a type without such a member leaves its items equal.
/// Members are looked up once per run-time type and name, and compared through compiled accessors.
/// </summary>
public class FieldComparer<T> : IComparer<T>
{
    private readonly string sortField;

    // Compiled once per run-time type and member name for the life of the program.
    private static readonly ConcurrentDictionary<(Type type, string member), Func<T, T, int>?> compiled = new();

    // The last type asked for: sorting a list of one kind of item looks nothing up after the first pair.
    private Type? lastType;
    private Func<T, T, int>? lastComparison;

    public FieldComparer(string sortField)
    {
        this.sortField = sortField;
    }

    public int Compare(T? x, T? y)
    {
        if (x is null) return y is null ? 0 : -1;
        if (y is null) return 1;
        var type = x.GetType();
        var other = y.GetType();
        if (type != other)
            return string.Compare(type.FullName, other.FullName, CultureInfo.CurrentCulture, CompareOptions.None);
        if (type != lastType)
        {
            lastComparison = compiled.GetOrAdd((type, sortField), static key => MakeComparison(key.type, key.member));
            lastType = type;
        }
        return lastComparison is null ? 0 : lastComparison(x, y);
    }

    private static Func<T, T, int>? MakeComparison(Type type, string sortField)
    {
        MemberInfo? member = type.GetField(sortField, BindingFlags.Public | BindingFlags.Instance);
        Type memberType;
        if (member is FieldInfo field) memberType = field.FieldType;
        else
        {
            var property = type.GetProperty(sortField, BindingFlags.Public | BindingFlags.Instance);
            if (property is null || property.GetIndexParameters().Length > 0 || property.GetMethod is not { IsPublic: true }) return null;
            member = property;
            memberType = property.PropertyType;
        }
        var a = Expression.Parameter(typeof(T), "a");
        var b = Expression.Parameter(typeof(T), "b");
        Expression Read(ParameterExpression item) =>
            Expression.MakeMemberAccess(type == typeof(T) ? item : Expression.Convert(item, type), member);
        var compare = typeof(ValueOrder).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Single(m => m.Name == nameof(ValueOrder.Compare) && m.IsGenericMethodDefinition)
            .MakeGenericMethod(memberType);
        var body = Expression.Call(compare, Read(a), Read(b));
        return Expression.Lambda<Func<T, T, int>>(body, a, b).Compile();
    }
}
