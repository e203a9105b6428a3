using System.Collections.Concurrent;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// Finds members by name for data binding: a public field first, else a public property, else a public
/// method without parameters, the most derived declaration winning. Results (misses too) are cached per type and name.
/// </summary>
public static class MemberAccess
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), MemberAccessor?> cache = new();

    private const BindingFlags Flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    public static MemberAccessor? Find(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrEmpty(name)) return null;
        return cache.GetOrAdd((type, name), static key => Search(key.Type, key.Name));
    }

    public static bool TryGetValue(object target, string name, out object? value, out string error)
    {
        ArgumentNullException.ThrowIfNull(target);
        value = null;
        var member = Find(target.GetType(), name);
        if (member is null)
        {
            error = target.GetType().Name + " has no public field, property or parameterless method named '" + name + "'.";
            return false;
        }
        return member.TryGetValue(target, out value, out error);
    }

    public static bool TrySetValue(object target, string name, object? value, out string error)
    {
        ArgumentNullException.ThrowIfNull(target);
        var member = Find(target.GetType(), name);
        if (member is null)
        {
            error = target.GetType().Name + " has no public field, property or parameterless method named '" + name + "'.";
            return false;
        }
        return member.TrySetValue(target, value, out error);
    }

    /// <summary>The declared type of the member (a method's return type), or null when there is none of that name.</summary>
    public static Type? GetMemberType(Type type, string name) => Find(type, name)?.MemberType;

    private static MemberAccessor? Search(Type type, string name)
    {
        var field = Walk(type, t => t.GetField(name, Flags));
        if (field is not null) return new MemberAccessor(field);
        var property = Walk(type, t => t.GetProperties(Flags).FirstOrDefault(p => p.Name == name && p.GetIndexParameters().Length == 0));
        if (property is not null) return new MemberAccessor(property);
        var method = Walk(type, t => t.GetMethods(Flags).FirstOrDefault(m =>
            m.Name == name && m.GetParameters().Length == 0 && !m.IsGenericMethodDefinition && !m.IsSpecialName));
        if (method is not null) return new MemberAccessor(method);
        if (type.IsInterface)
        {
            foreach (var parent in type.GetInterfaces())
            {
                var found = Search(parent, name);
                if (found is not null) return found;
            }
        }
        return null;
    }

    // Most derived declaration first, so members hidden with 'new' resolve to the derived one.
    private static T? Walk<T>(Type type, Func<Type, T?> find) where T : class
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var found = find(t);
            if (found is not null) return found;
        }
        return null;
    }
}
