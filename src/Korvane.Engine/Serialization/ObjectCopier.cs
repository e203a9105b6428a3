using System.Collections;

namespace Korvane.Engine;

/// <summary>
/// Copies objects the way the scene loader builds them: the original is written to its serialised
/// form (references inside the subtree as local ids, others kept as they are) and rebuilt from it,
/// so a copy holds exactly what a file could hold and every other field is what the constructor gave.
/// </summary>
internal static class ObjectCopier
{
    private const int MaxDepth = 10;

    /// <summary>Builds an inert copy of <paramref name="original"/>'s subtree (in no scene, no lifecycle yet).</summary>
    public static GameObject CopyInert(GameObject original, out ObjectTreeBuilder builder)
    {
        var ids = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        foreach (var t in original.Transform.DescendantsAndSelf())
            if (!t.GameObject.IsDestroyed || t.GameObject == original) ids[t.GameObject] = ids.Count + 1;
        var node = EncodeObject(original, ids);
        builder = new ObjectTreeBuilder("copy of '" + original.Name + "'", null, ObjectTreeBuilder.BuildKind.Copy);
        var root = builder.BuildObject(node, "$", null)!;
        builder.ResolveReferences();
        return root;
    }

    /// <summary>A new configuration asset with the original's serialised fields.</summary>
    public static ConfigurationAsset CopyAsset(ConfigurationAsset original)
    {
        var copy = (ConfigurationAsset)Activator.CreateInstance(original.GetType(), nonPublic: true)!;
        var fields = EncodeFields(original, new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance), 0);
        var builder = new ObjectTreeBuilder("copy of '" + original.Name + "'", null, ObjectTreeBuilder.BuildKind.Copy);
        builder.FillFields(copy, fields, "$", null, null);
        builder.ResolveReferences();
        return copy;
    }

    /// <summary>The component's index among its object's live components: its index in a copy.</summary>
    public static int LiveIndex(Component c)
    {
        var index = 0;
        foreach (var other in c.GameObject.components)
        {
            if (other == c) return index;
            if (!other.IsDestroyed) index++;
        }
        return -1;
    }

    private static Dictionary<string, object?> EncodeObject(GameObject go, Dictionary<GameObject, int> ids)
    {
        var t = go.Transform;
        var node = new Dictionary<string, object?>
        {
            ["id"] = ids[go],
            ["name"] = go.Name,
            ["tag"] = go.Tag,
            ["layer"] = go.Layer,
            ["active"] = go.ActiveSelf,
            ["position"] = t.LocalPosition,
            ["rotation"] = t.LocalRotation,
            ["scale"] = t.LocalScale,
        };
        var components = new List<object?>();
        foreach (var c in go.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var fields = EncodeFields(c, ids, 0);
            fields[ObjectTreeBuilder.ClassKeyAlternative] = c.GetType();
            components.Add(fields);
        }
        node["components"] = components.ToArray();
        var children = new List<object?>();
        foreach (var child in t.children)
            if (ids.ContainsKey(child.GameObject)) children.Add(EncodeObject(child.GameObject, ids));
        node["children"] = children.ToArray();
        return node;
    }

    private static Dictionary<string, object?> EncodeFields(object target, Dictionary<GameObject, int> ids, int depth)
    {
        var result = new Dictionary<string, object?>();
        foreach (var f in SerializedFields.Of(target.GetType()))
            result[f.Name] = EncodeValue(f.GetValue(target), f.FieldType, ids, depth);
        return result;
    }

    private static object? EncodeValue(object? value, Type declared, Dictionary<GameObject, int> ids, int depth)
    {
        if (value is null) return null;
        if (value is EngineObject obj)
        {
            switch (obj)
            {
                case GameObject go when ids.TryGetValue(go, out var id):
                    return new CopyReference(id, -1);
                case Component c when !c.IsDestroyed && c.GameObject is not null && ids.TryGetValue(c.GameObject, out var owner):
                    return new CopyReference(owner, LiveIndex(c));
                default:
                    return new DirectReference(obj);
            }
        }
        if (SerializedFields.IsLeaf(declared)) return value;
        // An untyped field: a number, text or flag is copied as it is; any other content is shared by the copy.
        if (declared == typeof(object)) return value;
        var element = SerializedFields.ElementType(declared);
        if (element is not null)
        {
            var items = (IList)value;
            var encoded = new object?[items.Count];
            for (var i = 0; i < items.Count; i++) encoded[i] = EncodeValue(items[i], element, ids, depth + 1);
            return encoded;
        }
        // Plain classes are written by value; a chain deeper than this is most likely a cycle.
        if (depth >= MaxDepth) return null;
        return EncodeFields(value, ids, depth + 1);
    }
}
