using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>
/// The JSON form of stored values in saved states, and reading it back as the declared type. Numbers,
/// text and booleans stay as they are; vectors, rotations and colours become arrays of numbers; scene
/// objects are kept by their path in the scene and assets by their asset path. Non-finite numbers are
/// written as the texts "NaN", "Infinity" and "-Infinity", which JSON has no numbers for, so that one
/// odd value never makes a whole save fail. An untyped value tags the kinds JSON cannot tell apart.
/// </summary>
internal static class StoredValues
{
    private const string KindKey = "$kind";

    /// <exception cref="InvalidCastException">A value that has no saved form.</exception>
    public static object? Encode(object? value, Type declared, EngineObject? context)
    {
        var tagged = declared == typeof(object);
        switch (value)
        {
            case null:
                return null;
            case bool or int or long or string:
                return value;
            case float f:
                return tagged ? Tag("float", Number(f)) : Number(f);
            case double d:
                return Number(d);
            case decimal m:
                // Kept as text: a double would lose digits.
                return tagged ? Tag("decimal", m.ToString(CultureInfo.InvariantCulture)) : m.ToString(CultureInfo.InvariantCulture);
            case Vector2 v:
                return Tagged(tagged, "Vector2", new[] { Number(v.X), Number(v.Y) });
            case Vector3 v:
                return Tagged(tagged, "Vector3", new[] { Number(v.X), Number(v.Y), Number(v.Z) });
            case Quaternion q:
                return Tagged(tagged, "Quaternion", new[] { Number(q.X), Number(q.Y), Number(q.Z), Number(q.W) });
            case Color c:
                return Tagged(tagged, "Color", new[] { Number(c.R), Number(c.G), Number(c.B), Number(c.A) });
            case LayerMask mask:
                // The 32 layer bits as one integer.
                return tagged ? Tag("LayerMask", mask.Value) : mask.Value;
            case GameObject obj:
                return new Dictionary<string, object?> { ["object"] = ScenePath(obj) };
            case EngineObject asset:
                return EncodeAsset(asset, context);
            case IList list:
                var element = ListElement(declared) ?? typeof(object);
                var items = new List<object?>(list.Count);
                foreach (var item in list) items.Add(Encode(item, element, context));
                return items;
            default:
                throw new InvalidCastException("A " + value.GetType().FullName + " cannot be saved.");
        }
    }

    private static object Tagged(bool tagged, string kind, object?[] items) => tagged ? Tag(kind, items) : items;

    private static Dictionary<string, object?> Tag(string kind, object? value) => new() { [KindKey] = kind, ["value"] = value };

    private static object Number(double d)
    {
        if (double.IsNaN(d)) return "NaN";
        if (double.IsPositiveInfinity(d)) return "Infinity";
        if (double.IsNegativeInfinity(d)) return "-Infinity";
        return d;
    }

    private static object Number(float f) => float.IsFinite(f) ? f : Number((double)f);

    private static object EncodeAsset(EngineObject asset, EngineObject? context)
    {
        var path = AssetDatabase.GetAssetPath(asset);
        if (path is null)
            EngineLog.Warning("The " + asset.GetType().Name + " '" + asset.Name + "' was not loaded from an asset file, so it is saved by name only and reads back as none.", context);
        return new Dictionary<string, object?> { ["asset"] = path, ["name"] = asset.Name, [KindKey] = asset.GetType().Name };
    }

    /// <summary>The names from the scene root down to the object, joined by "/".</summary>
    public static string ScenePath(GameObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>The saved form read back as a T.</summary>
    /// <exception cref="InvalidCastException">The saved form is not one of a T.</exception>
    /// <exception cref="NullReferenceException">Nothing saved for a value type.</exception>
    public static T Decode<T>(object? stored, string entry) => (T)Decode(stored, typeof(T), entry)!;

    public static object? Decode(object? stored, Type type, string entry)
    {
        if (stored is null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
                throw new NullReferenceException("The saved value of '" + entry + "' is empty, but a " + type.Name + " cannot be none.");
            return null;
        }
        if (type == typeof(object)) return DecodeUntyped(stored, entry);
        if (type == typeof(bool) || type == typeof(int) || type == typeof(string) || type == typeof(long))
            return type.IsInstanceOfType(stored) ? stored : throw Mismatch(stored, type, entry);
        if (type == typeof(float)) return (float)ToDouble(stored, entry);
        if (type == typeof(double)) return ToDouble(stored, entry);
        if (type == typeof(decimal))
            return stored is string digits && decimal.TryParse(digits, NumberStyles.Number, CultureInfo.InvariantCulture, out var m) ? m : throw Mismatch(stored, type, entry);
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Quaternion) || type == typeof(Color))
            return Composite(stored, type, entry);
        if (type == typeof(LayerMask)) return stored is int bits ? new LayerMask(bits) : throw Mismatch(stored, type, entry);
        if (typeof(EngineObject).IsAssignableFrom(type)) return DecodeObject(stored, type, entry);
        if (ListElement(type) is { } element && stored is IList items)
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(Decode(item, element, entry));
            return list;
        }
        throw Mismatch(stored, type, entry);
    }

    /// <summary>
    /// A saved array read back as a list of T, item by item by the forms <see cref="Encode"/> writes; none when
    /// the saved value is no array, or an array of one JSON type that is not the saved form of a T (whole
    /// numbers for floats, say). An array of mixed items is taken item by item, and the first that is no T
    /// fails the whole read.
    /// </summary>
    /// <exception cref="InvalidCastException">An item of a mixed array is no T.</exception>
    public static List<T>? DecodeList<T>(object? stored, string entry)
    {
        if (stored is not IList items || stored is string) return null;
        var itemType = stored.GetType() is { IsArray: true } arrayType ? arrayType.GetElementType() : ListElement(stored.GetType());
        if (itemType is not null && itemType != typeof(object) && !IsSavedFormOf(itemType, typeof(T))) return null;
        var list = new List<T>(items.Count);
        foreach (var item in items)
        {
            if (item is null && typeof(T).IsValueType)
                throw new InvalidCastException("The saved list of '" + entry + "' holds an empty item, but a " + typeof(T).Name + " cannot be none.");
            list.Add((T)Decode(item, typeof(T), entry)!);
        }
        return list;
    }

    /// <summary>Whether items of one JSON type are how a T is saved.</summary>
    private static bool IsSavedFormOf(Type saved, Type type) =>
        type == typeof(object) || saved == type ||
        (saved == typeof(double) && (type == typeof(float))) ||
        (saved == typeof(int) && type == typeof(LayerMask)) ||
        (saved == typeof(string) && type == typeof(decimal));

    private static object? DecodeUntyped(object stored, string entry)
    {
        if (stored is IList items)
        {
            var list = new List<object?>(items.Count);
            foreach (var item in items) list.Add(item is null ? null : DecodeUntyped(item, entry));
            return list;
        }
        if (stored is not Dictionary<string, object?> tagged) return stored;
        if (tagged.ContainsKey("object") || tagged.ContainsKey("asset")) return DecodeObject(stored, typeof(EngineObject), entry);
        if (!tagged.TryGetValue(KindKey, out var kind) || !tagged.TryGetValue("value", out var value)) return stored;
        var type = kind switch
        {
            "float" => typeof(float),
            "decimal" => typeof(decimal),
            "Vector2" => typeof(Vector2),
            "Vector3" => typeof(Vector3),
            "Quaternion" => typeof(Quaternion),
            "Color" => typeof(Color),
            "LayerMask" => typeof(LayerMask),
            _ => throw new InvalidCastException("The saved value of '" + entry + "' has the unknown kind " + kind + "."),
        };
        return Decode(value, type, entry);
    }

    private static object? DecodeObject(object stored, Type type, string entry)
    {
        if (stored is not Dictionary<string, object?> reference) throw Mismatch(stored, type, entry);
        if (reference.TryGetValue("object", out var pathValue))
        {
            if (pathValue is not string path || !type.IsAssignableFrom(typeof(GameObject))) throw Mismatch(stored, type, entry);
            var found = FindScenePath(path);
            if (found is null) EngineLog.Warning("The saved object '" + path + "' of '" + entry + "' is not in the scene.");
            return found;
        }
        if (!reference.TryGetValue("asset", out var assetValue)) throw Mismatch(stored, type, entry);
        if (assetValue is null) return null;
        if (assetValue is not string assetPath) throw Mismatch(stored, type, entry);
        var expected = type;
        if (type == typeof(EngineObject) && reference.GetValueOrDefault(KindKey) is string kind &&
            typeof(EngineObject).Assembly.GetType("Korvane.Engine." + kind) is { } named && typeof(EngineObject).IsAssignableFrom(named))
            expected = named;
        return AssetDatabase.Load(assetPath, expected);
    }

    /// <summary>A root object of that name in any loaded scene (or among the kept objects), then down by child names.</summary>
    private static GameObject? FindScenePath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var obj in SceneManager.GetAllObjects(activeOnly: false))
        {
            if (obj.Transform.Parent is not null || obj.Name != rootName) continue;
            if (slash < 0) return obj;
            var child = obj.Transform.Find(path[(slash + 1)..]);
            if (child is not null) return child.GameObject;
        }
        return null;
    }

    private static double ToDouble(object stored, string entry) => stored switch
    {
        int i => i,
        long l => l,
        double d => d,
        "NaN" => double.NaN,
        "Infinity" => double.PositiveInfinity,
        "-Infinity" => double.NegativeInfinity,
        _ => throw Mismatch(stored, typeof(float), entry),
    };

    private static object Composite(object stored, Type type, string entry)
    {
        if (type == typeof(Vector2))
        {
            var v = Floats(stored, 2, type, entry);
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            var v = Floats(stored, 3, type, entry);
            return new Vector3(v[0], v[1], v[2]);
        }
        var f = Floats(stored, 4, type, entry);
        return type == typeof(Quaternion) ? new Quaternion(f[0], f[1], f[2], f[3]) : new Color(f[0], f[1], f[2], f[3]);
    }

    private static float[] Floats(object stored, int count, Type type, string entry)
    {
        if (stored is not IList items || stored is string || items.Count != count) throw Mismatch(stored, type, entry);
        var result = new float[count];
        for (var i = 0; i < count; i++) result[i] = (float)ToDouble(items[i] ?? throw Mismatch(stored, type, entry), entry);
        return result;
    }

    private static Type? ListElement(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    private static InvalidCastException Mismatch(object stored, Type type, string entry) =>
        new("The saved value of '" + entry + "' (" + Describe(stored) + ") is not a " + type.Name + ".");

    private static string Describe(object stored) => stored switch
    {
        string s => "the text \"" + s + "\"",
        IList list => "an array of " + list.Count.ToString(CultureInfo.InvariantCulture),
        Dictionary<string, object?> => "an object",
        _ => "a " + stored.GetType().Name,
    };
}
