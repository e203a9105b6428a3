using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Reads and queries the spatial conditions share.</summary>
internal static class SpatialQueries
{
    /// <summary>A missing radius is 0; one that is not a number is -1, which finds nothing.</summary>
    public static float ReadRadius(FloatValue? value, VUKContext context)
    {
        var r = value?.GetValue(context) ?? 0f;
        return float.IsNaN(r) ? -1f : r;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static LayerMask ReadMask(LayerMaskValue? value, VUKContext context) =>
        value?.GetValue(context) ?? LayerMask.Everything;

    /// <summary>The 2D colliders overlapping the circle, filtered by layer alone, into the caller's buffer.</summary>
    public static int OverlapCircle(Vector2 centre, float radius, LayerMask mask, Collider2D[] buffer)
    {
        if (!(radius >= 0f) || !float.IsFinite(centre.X) || !float.IsFinite(centre.Y)) return 0;
        var filter = new ContactFilter2D();
        filter.SetLayerMask(mask);
        return Physics2D.OverlapCircle(centre, radius, filter, buffer);
    }
}
