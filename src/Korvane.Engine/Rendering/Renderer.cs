using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Base of everything the player draws. Holds the materials, the draw order and the visibility
/// flag that the visibility pass sets each frame; <see cref="Bounds"/> is the world-space box of
/// <see cref="LocalBounds"/>.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] private List<Material?> materials = new();
    [SerializeField] private string sortingLayerName = "Default";
    [SerializeField] private int sortingOrder;

    // Materials of this renderer that are its own copies, so Material does not copy twice.
    private readonly HashSet<Material> ownCopies = new(ReferenceEqualityComparer.Instance);

    /// <summary>Set by the visibility pass: some camera saw the renderer in the last frame.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Lets a visibility system outside the engine's own assembly report what it saw.</summary>
    public void SetVisible(bool visible) => IsVisible = visible;

    /// <summary>The extent of what is drawn, in the object's own space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The world-space axis-aligned box around the transformed <see cref="LocalBounds"/>.</summary>
    public virtual Bounds Bounds => TransformBounds(LocalBounds, Transform.LocalToWorldMatrix);

    public string SortingLayerName
    {
        get => sortingLayerName;
        set => sortingLayerName = string.IsNullOrEmpty(value) ? "Default" : value;
    }

    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>The first material as assigned, shared with every renderer that uses it.</summary>
    public Material? SharedMaterial
    {
        get => materials.Count > 0 ? materials[0] : null;
        set
        {
            if (materials.Count == 0) materials.Add(value);
            else materials[0] = value;
        }
    }

    /// <summary>
    /// This renderer's own first material: on first access a shared material is copied, so that
    /// changing it affects this renderer only.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (materials.Count == 0 || materials[0] is null) return null;
            return OwnCopy(0);
        }
        set
        {
            SharedMaterial = value;
            if (value is not null) ownCopies.Add(value);
        }
    }

    public Material?[] SharedMaterials
    {
        get => materials.ToArray();
        set => materials = new List<Material?>(value ?? Array.Empty<Material?>());
    }

    /// <summary>Every material as this renderer's own copy (see <see cref="Material"/>).</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[materials.Count];
            for (var i = 0; i < materials.Count; i++) result[i] = materials[i] is null ? null : OwnCopy(i);
            return result;
        }
        set
        {
            SharedMaterials = value;
            foreach (var m in materials)
                if (m is not null) ownCopies.Add(m);
        }
    }

    private Material OwnCopy(int index)
    {
        var shared = materials[index]!;
        if (ownCopies.Contains(shared)) return shared;
        var copy = new Material(shared) { Name = shared.Name + " (Instance)" };
        ownCopies.Add(copy);
        materials[index] = copy;
        return copy;
    }

    protected internal override void OnAfterCopy()
    {
        base.OnAfterCopy();
        // A copy shares the template's materials until it asks for its own.
        ownCopies.Clear();
    }

    /// <summary>The axis-aligned box around a box transformed by a matrix (row-vector convention).</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 matrix)
    {
        var center = Vector3.Transform(local.Center, matrix);
        var e = local.Extents;
        // Each world extent is the sum of the absolute contributions of the local axes.
        var x = new Vector3(matrix.M11, matrix.M12, matrix.M13) * e.X;
        var y = new Vector3(matrix.M21, matrix.M22, matrix.M23) * e.Y;
        var z = new Vector3(matrix.M31, matrix.M32, matrix.M33) * e.Z;
        var extents = Vector3.Abs(x) + Vector3.Abs(y) + Vector3.Abs(z);
        return new Bounds(center, extents * 2f);
    }
}
