namespace Korvane.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with the renderer's materials.</summary>
public sealed class MeshRenderer : Renderer
{
    public MeshFilter? Filter => GameObject.GetComponent<MeshFilter>();

    /// <summary>The mesh's bounds; an empty box at the origin without a mesh.</summary>
    public override Bounds LocalBounds => Filter?.SharedMesh?.Bounds ?? default;
}
