using System.Numerics;

namespace Korvane.Engine;

/// <summary>A polyline with a width and colour that run from its first point to its last.</summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] private List<Vector3> positions = new();
    [SerializeField] private float startWidth = 1f;
    [SerializeField] private float endWidth = 1f;
    [SerializeField] private float widthMultiplier = 1f;
    [SerializeField] private Color startColor = Color.White;
    [SerializeField] private Color endColor = Color.White;
    [SerializeField] private bool useWorldSpace = true;
    [SerializeField] private bool loop;

    /// <summary>Changing the count keeps the first points and adds points at the origin.</summary>
    public int PositionCount
    {
        get => positions.Count;
        set
        {
            var count = Math.Max(0, value);
            if (count < positions.Count) positions.RemoveRange(count, positions.Count - count);
            while (positions.Count < count) positions.Add(Vector3.Zero);
        }
    }

    public Vector3 GetPosition(int index) =>
        index >= 0 && index < positions.Count ? positions[index] : throw new ArgumentOutOfRangeException(nameof(index), "The line has " + positions.Count + " points.");

    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0 || index >= positions.Count) throw new ArgumentOutOfRangeException(nameof(index), "The line has " + positions.Count + " points.");
        positions[index] = position;
    }

    public Vector3[] GetPositions() => positions.ToArray();

    public void SetPositions(IEnumerable<Vector3> points) => positions = new List<Vector3>(points ?? Array.Empty<Vector3>());

    public float StartWidth { get => startWidth; set => startWidth = value; }

    public float EndWidth { get => endWidth; set => endWidth = value; }

    public float WidthMultiplier { get => widthMultiplier; set => widthMultiplier = value; }

    public Color StartColor { get => startColor; set => startColor = value; }

    public Color EndColor { get => endColor; set => endColor = value; }

    /// <summary>When false, the points are in the object's own space and move with it.</summary>
    public bool UseWorldSpace { get => useWorldSpace; set => useWorldSpace = value; }

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get => loop; set => loop = value; }

    /// <summary>The points in world space, whichever space they are stored in.</summary>
    public Vector3[] GetWorldPositions()
    {
        var result = positions.ToArray();
        if (!useWorldSpace)
        {
            var m = Transform.LocalToWorldMatrix;
            for (var i = 0; i < result.Length; i++) result[i] = Vector3.Transform(result[i], m);
        }
        return result;
    }

    public override Bounds LocalBounds => BoundsOf(positions, MathF.Max(MathF.Abs(startWidth), MathF.Abs(endWidth)) * MathF.Abs(widthMultiplier));

    public override Bounds Bounds =>
        useWorldSpace ? BoundsOf(positions, MathF.Max(MathF.Abs(startWidth), MathF.Abs(endWidth)) * MathF.Abs(widthMultiplier)) : base.Bounds;

    private static Bounds BoundsOf(List<Vector3> points, float width)
    {
        if (points.Count == 0) return default;
        var b = new Bounds(points[0], Vector3.Zero);
        foreach (var p in points) b.Encapsulate(p);
        b.Expand(width);
        return b;
    }
}
