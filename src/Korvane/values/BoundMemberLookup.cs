using System.Collections.Concurrent;
using System.Reflection;

namespace Korvane.VUK.Values;

/// <summary>How many public fields, properties and methods of a name a type has, inherited ones included; cached.</summary>
internal static class BoundMemberLookup
{
    private static readonly ConcurrentDictionary<(Type, string), int> counts = new();

    private const BindingFlags Flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    public static int Count(Type type, string name) =>
        counts.GetOrAdd((type, name), static key =>
            key.Item1.GetMember(key.Item2, MemberTypes.Field | MemberTypes.Property | MemberTypes.Method, Flags).Length);
}
