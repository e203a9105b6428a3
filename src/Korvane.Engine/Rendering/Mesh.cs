using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Shape data for a <see cref="MeshFilter"/>: either one of the built-in primitives (which the player
/// draws directly) or explicit vertices and triangles. <see cref="Bounds"/> is in the mesh's own space.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] triangles = Array.Empty<int>();

    public Mesh()
    {
        Name = "Mesh";
    }

    /// <summary>The built-in shape this mesh stands for, or null for a mesh of explicit vertices.</summary>
    public PrimitiveType? Primitive { get; private set; }

    public Bounds Bounds { get; set; }

    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set
        {
            vertices = (Vector3[])(value ?? Array.Empty<Vector3>()).Clone();
            RecalculateBounds();
        }
    }

    public int VertexCount => vertices.Length;

    /// <summary>Vertex indices, three per triangle; every index must name a vertex.</summary>
    public int[] Triangles
    {
        get => (int[])triangles.Clone();
        set
        {
            var t = value ?? Array.Empty<int>();
            if (t.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes; got " + t.Length + ".", nameof(value));
            foreach (var i in t)
                if (i < 0 || i >= vertices.Length)
                    throw new ArgumentOutOfRangeException(nameof(value), "Triangle index " + i + " is outside the " + vertices.Length + " vertices.");
            triangles = (int[])t.Clone();
        }
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>The shared mesh of a built-in primitive, sized as authoring tools make them.</summary>
    public static Mesh GetPrimitive(PrimitiveType type)
    {
        lock (primitiveMeshes)
        {
            if (primitiveMeshes.TryGetValue(type, out var mesh)) return mesh;
            mesh = new Mesh { Name = type.ToString(), Primitive = type, Bounds = PrimitiveBounds(type) };
            primitiveMeshes[type] = mesh;
            return mesh;
        }
    }

    private static readonly Dictionary<PrimitiveType, Mesh> primitiveMeshes = new();

    /// <summary>Local bounds of each primitive: unit cube and sphere, 2-high capsule and cylinder, 10x10 plane on XZ, 1x1 quad on XY.</summary>
    public static Bounds PrimitiveBounds(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => new Bounds(Vector3.Zero, Vector3.One),
        PrimitiveType.Sphere => new Bounds(Vector3.Zero, Vector3.One),
        PrimitiveType.Capsule => new Bounds(Vector3.Zero, new Vector3(1f, 2f, 1f)),
        PrimitiveType.Cylinder => new Bounds(Vector3.Zero, new Vector3(1f, 2f, 1f)),
        PrimitiveType.Plane => new Bounds(Vector3.Zero, new Vector3(10f, 0f, 10f)),
        PrimitiveType.Quad => new Bounds(Vector3.Zero, new Vector3(1f, 1f, 0f)),
        _ => new Bounds(Vector3.Zero, Vector3.One),
    };
}
