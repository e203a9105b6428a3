using System.Collections;
using System.Reflection;

namespace Korvane.VUK.Values;

/// <summary>Finds the typed values that a component keeps in its fields, so that they can be released with it.</summary>
internal static class TypedValueFields
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldsByType = new();

    /// <summary>Releases every typed value held in a field of <paramref name="owner"/>, or in a list or array field.</summary>
    public static void ReleaseAll(object owner)
    {
        foreach (var field in FieldsOf(owner.GetType()))
        {
            switch (field.GetValue(owner))
            {
                case VUKValueBase single:
                    single.Release();
                    break;
                case IEnumerable many:
                    foreach (var item in many)
                        if (item is VUKValueBase value) value.Release();
                    break;
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldsByType)
        {
            if (fieldsByType.TryGetValue(type, out var cached)) return cached;
        }
        var found = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (HoldsTypedValues(field.FieldType)) found.Add(field);
        }
        var result = found.ToArray();
        lock (fieldsByType) fieldsByType[type] = result;
        return result;
    }

    private static bool HoldsTypedValues(Type type)
    {
        if (typeof(VUKValueBase).IsAssignableFrom(type)) return true;
        var element = type.IsArray ? type.GetElementType() : ValueConversion.ListElement(type);
        return element is not null && typeof(VUKValueBase).IsAssignableFrom(element);
    }
}
