using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Korvane.Engine;

/// <summary>
/// A simple polygon given by its corners in the object's local plane (either winding). Concave outlines
/// are split into convex pieces, so their shape is kept instead of being filled out to the hull.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField] private Vector2[] points =
    {
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    };

    /// <summary>A copy of the corners; setting it rebuilds the shape.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])(points ?? Array.Empty<Vector2>()).Clone();
        set { points = (Vector2[])(value ?? Array.Empty<Vector2>()).Clone(); MarkShapeDirty(); }
    }

    internal override void BuildShapes(Func<Vector2, Vector2> toBody, float scale, List<Shape> into)
    {
        var corners = points ?? Array.Empty<Vector2>();
        var outline = new Vertices();
        foreach (var p in corners)
            if (float.IsFinite(p.X) && float.IsFinite(p.Y)) outline.Add(toBody(p + Offset).ToA());
        if (outline.Count < 3 || MathF.Abs(outline.GetSignedArea()) < 1e-8f)
        {
            EngineLog.Warning("PolygonCollider2D on '" + GameObject.Name + "' needs at least three corners enclosing an area; it has no shape.", GameObject);
            return;
        }
        outline.ForceCounterClockWise();
        if (outline.IsConvex() && outline.Count <= Settings.MaxPolygonVertices)
        {
            into.Add(new PolygonShape(outline, 1f));
            return;
        }
        List<Vertices> pieces;
        try
        {
            pieces = Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Earclip);
        }
        catch (Exception ex)
        {
            EngineLog.Warning("PolygonCollider2D on '" + GameObject.Name + "' could not be split into convex pieces (" + ex.Message + "); it has no shape.", GameObject);
            return;
        }
        foreach (var piece in pieces)
        {
            if (piece.Count < 3 || MathF.Abs(piece.GetSignedArea()) < 1e-8f) continue;
            piece.ForceCounterClockWise();
            into.Add(new PolygonShape(piece, 1f));
        }
    }
}
