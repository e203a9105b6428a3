using Jitter2.LinearMath;

namespace Korvane.Engine;

/// <summary>
/// A set of shapes with their boxes where their bodies stand now, sorted along x, that answers which of them
/// a box overlaps. Rebuilt for each trigger pass: sorting a thousand keys costs less than one tree query per
/// trigger, and the boxes are exact rather than the tree's enlarged ones. Shapes much wider than the average
/// are kept aside and tested one by one, so one huge shape never widens the window every query walks.
/// </summary>
internal sealed class ShapeSweep
{
    private ColliderShape[] shapes = new ColliderShape[64];
    private JBoundingBox[] boxes = new JBoundingBox[64];
    private float[] keys = new float[64];
    private int[] order = new int[64];
    private int count;
    private int narrowCount;
    private float reach;
    private readonly List<int> wide = new();

    public int Count => count;

    public void Clear()
    {
        Array.Clear(shapes, 0, count);
        count = 0;
        narrowCount = 0;
        wide.Clear();
    }

    public void Add(ColliderShape shape)
    {
        if (count == shapes.Length)
        {
            var size = count * 2;
            Array.Resize(ref shapes, size);
            Array.Resize(ref boxes, size);
            Array.Resize(ref keys, size);
            Array.Resize(ref order, size);
        }
        shapes[count++] = shape;
    }

    /// <summary>Measures every shape at its body's current pose and sorts them; call once after the adds.</summary>
    public void Seal()
    {
        var total = 0f;
        for (var i = 0; i < count; i++)
        {
            var s = shapes[i];
            var j = s.Body.J;
            s.CalculateBoundingBox(j.Orientation, j.Position, out boxes[i]);
            var width = boxes[i].Max.X - boxes[i].Min.X;
            total += float.IsFinite(width) ? width : 0f;
        }
        var limit = count == 0 ? 0f : total / count * 4f;
        narrowCount = 0;
        reach = 0f;
        for (var i = 0; i < count; i++)
        {
            var width = boxes[i].Max.X - boxes[i].Min.X;
            // A box that is not finite cannot be placed on the axis; testing it directly keeps it findable.
            if (!(width <= limit) || !float.IsFinite(boxes[i].Min.X))
            {
                wide.Add(i);
                continue;
            }
            keys[narrowCount] = boxes[i].Min.X;
            order[narrowCount++] = i;
            if (width > reach) reach = width;
        }
        Array.Sort(keys, order, 0, narrowCount);
    }

    /// <summary>Adds to <paramref name="into"/> every shape whose box meets <paramref name="box"/>.</summary>
    public void Gather(in JBoundingBox box, List<ColliderShape> into)
    {
        var from = box.Min.X - reach;
        int lo = 0, hi = narrowCount;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (keys[mid] < from) lo = mid + 1;
            else hi = mid;
        }
        for (var k = lo; k < narrowCount && keys[k] <= box.Max.X; k++)
        {
            var i = order[k];
            if (!JBoundingBox.Disjoint(box, boxes[i])) into.Add(shapes[i]);
        }
        foreach (var i in wide)
            if (!JBoundingBox.Disjoint(box, boxes[i])) into.Add(shapes[i]);
    }
}
