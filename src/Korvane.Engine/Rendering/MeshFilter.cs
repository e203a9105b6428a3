namespace Korvane.Engine;

/// <summary>
/// Holds the mesh that the object's <see cref="MeshRenderer"/> draws. A scene file gives either a mesh
/// asset ("mesh") or the name of a built-in shape ("primitive": "Cube").
/// </summary>
public sealed class MeshFilter : Component
{
    [SerializeField] private Mesh? mesh;
    [SerializeField] private string primitive = "";

    private string? reportedPrimitive;

    public Mesh? SharedMesh
    {
        get
        {
            if (mesh is not null) return mesh;
            if (primitive.Length == 0) return null;
            if (Enum.TryParse<PrimitiveType>(primitive, ignoreCase: false, out var type) && Enum.IsDefined(type))
                return Mesh.GetPrimitive(type);
            if (reportedPrimitive != primitive)
            {
                reportedPrimitive = primitive;
                EngineLog.Error("MeshFilter on '" + Name + "': unknown primitive '" + primitive + "' (expected one of "
                    + string.Join(", ", Enum.GetNames<PrimitiveType>()) + ").", this);
            }
            return null;
        }
        set
        {
            mesh = value;
            primitive = "";
        }
    }

    public Mesh? Mesh
    {
        get => SharedMesh;
        set => SharedMesh = value;
    }

    /// <summary>The built-in shape drawn, or null for another mesh or none.</summary>
    public PrimitiveType? Primitive
    {
        get => SharedMesh?.Primitive;
        set
        {
            mesh = null;
            primitive = value?.ToString() ?? "";
        }
    }
}
