using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// Which fields a scene file sets and a copy duplicates: public fields (unless marked
/// <see cref="NonSerializedFieldAttribute"/>) and fields marked <see cref="SerializeFieldAttribute"/>,
/// base classes' private ones included, whose type is serialisable.
/// </summary>
internal static class SerializedFields
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldsByType = new();
    private static readonly Dictionary<Type, bool> serialisableByType = new();
    private static readonly Dictionary<FieldInfo, bool> refusesNullByField = new();
    private static readonly object gate = new();

    /// <summary>
    /// Whether an engine field of a reference leaf type (text, a type handle) is declared unable to hold null:
    /// the engine's own code then counts on a value there every frame.
    /// </summary>
    public static bool RefusesNull(FieldInfo field)
    {
        if (field.FieldType.IsValueType || !IsLeaf(field.FieldType) || field.DeclaringType?.Assembly != typeof(SerializedFields).Assembly)
            return false;
        lock (gate)
        {
            if (refusesNullByField.TryGetValue(field, out var cached)) return cached;
            var refuses = new NullabilityInfoContext().Create(field).WriteState == NullabilityState.NotNull;
            refusesNullByField[field] = refuses;
            return refuses;
        }
    }

    public static FieldInfo[] Of(Type type)
    {
        lock (gate)
        {
            if (fieldsByType.TryGetValue(type, out var cached)) return cached;
        }
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(ValueType); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var result = new List<FieldInfo>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsSerialisedField(f)) continue;
                // A derived class's field hides a base field of the same name in the file's flat key space.
                if (!names.Add(f.Name)) result.RemoveAll(x => x.Name == f.Name);
                result.Add(f);
            }
        }
        var array = result.ToArray();
        lock (gate) fieldsByType[type] = array;
        return array;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> byName = new();

    public static FieldInfo? Find(Type type, string name)
    {
        if (!byName.TryGetValue(type, out var fields))
        {
            fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var f in Of(type)) fields.TryAdd(f.Name, f);
            byName.TryAdd(type, fields);
        }
        return fields.GetValueOrDefault(name);
    }

    private static bool IsSerialisedField(FieldInfo f)
    {
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral) return false;
        if (f.Name.Contains('<')) return false; // compiler-generated backing fields
        if (f.IsDefined(typeof(NonSerializedFieldAttribute), true) || f.IsDefined(typeof(NonSerializedAttribute), true)) return false;
        var marked = f.IsDefined(typeof(SerializeFieldAttribute), true);
        if (!f.IsPublic && !marked) return false;
        // An untyped field is saved only on request: most hold run-time state that no file could describe.
        if (f.FieldType == typeof(object)) return marked;
        return IsSerialisable(f.FieldType);
    }

    /// <summary>Numbers, text, bool, enums, vectors, colours, masks, type handles, engine references, lists and arrays of these, and plain classes or structs.</summary>
    public static bool IsSerialisable(Type type)
    {
        lock (gate)
        {
            if (serialisableByType.TryGetValue(type, out var known)) return known;
            serialisableByType[type] = false; // a type that contains itself is decided by its other members
        }
        var result = Decide(type);
        lock (gate) serialisableByType[type] = result;
        return result;
    }

    public static bool IsLeaf(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) ||
        type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) ||
        type == typeof(Color) || type == typeof(LayerMask) || type == typeof(Type);

    public static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    private static bool Decide(Type type)
    {
        if (type.IsPointer || type.IsByRef || type == typeof(IntPtr) || type == typeof(UIntPtr)) return false;
        if (IsLeaf(type)) return true;
        if (typeof(EngineObject).IsAssignableFrom(type)) return true;
        if (type.IsInterface || type == typeof(object) || typeof(Delegate).IsAssignableFrom(type)) return false;
        if (Nullable.GetUnderlyingType(type) is not null) return false;
        var element = ElementType(type);
        if (element is not null) return ElementType(element) is null && IsSerialisable(element);
        if (type.IsArray) return false;
        if (typeof(IDictionary).IsAssignableFrom(type) || ImplementsGeneric(type, typeof(IDictionary<,>))) return false;
        if (typeof(IEnumerable).IsAssignableFrom(type)) return false; // other collections
        if (IsExcludedByName(type)) return false;
        var ns = type.Namespace ?? "";
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)) return false;
        if (type.IsAbstract) return false;
        if (type.IsValueType) return true;
        return type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    // Promises and weak handles describe running state, never authored data.
    private static bool IsExcludedByName(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var name = t.Name;
            if (name.StartsWith("Deferred", StringComparison.Ordinal) || name.StartsWith("WeakReference", StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    private static bool ImplementsGeneric(Type type, Type generic) =>
        type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == generic);
}
