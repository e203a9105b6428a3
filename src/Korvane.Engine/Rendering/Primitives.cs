namespace Korvane.Engine;

/// <summary>Builds ready-made objects with a built-in shape, as an editor's "create primitive" does.</summary>
public static class Primitives
{
    private static Material? defaultMaterial;

    /// <summary>The material new primitives share: the standard shader in white.</summary>
    public static Material DefaultMaterial => defaultMaterial ??= new Material { Name = "Default-Material" };

    /// <summary>
    /// A new object in the active scene named after the shape, with a <see cref="MeshFilter"/>, a
    /// <see cref="MeshRenderer"/> and, where the physics facility provides it, the matching collider.
    /// </summary>
    public static GameObject Create(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        go.AddComponent<MeshFilter>().Primitive = type;
        go.AddComponent<MeshRenderer>().SharedMaterial = DefaultMaterial;
        var colliderType = ColliderTypeFor(type);
        if (colliderType is not null) go.AddComponent(colliderType);
        return go;
    }

    // Looked up by name so that rendering does not depend on the physics facility.
    private static Type? ColliderTypeFor(PrimitiveType type)
    {
        var name = type switch
        {
            PrimitiveType.Cube => "BoxCollider",
            PrimitiveType.Sphere => "SphereCollider",
            PrimitiveType.Capsule or PrimitiveType.Cylinder => "CapsuleCollider",
            _ => "MeshCollider",
        };
        var found = typeof(Primitives).Assembly.GetType("Korvane.Engine." + name);
        return found is not null && typeof(Component).IsAssignableFrom(found) && !found.IsAbstract ? found : null;
    }
}
