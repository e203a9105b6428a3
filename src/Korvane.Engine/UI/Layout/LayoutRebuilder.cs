namespace Korvane.Engine.UI;

/// <summary>
/// The layout pass over a tree: sizes reported bottom-up and widths set top-down, then the same for
/// heights (so a wrapped text reports its height for the width it was given). The toolkit runs it over
/// every canvas each frame before the event system and before drawing.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the tree under <paramref name="rect"/> now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => RebuildTree(rect);

    internal static void RebuildTree(RectTransform rect)
    {
        var nodes = new List<GameObject>();
        Collect(rect.Transform, nodes);
        if (nodes.Count == 0) return;
        // One snapshot list per rebuild instead of an array per object and pass; callbacks may add components.
        var snapshot = new List<Component>();
        CalculateInputs(nodes, snapshot, horizontal: true);
        SetLayout(nodes, snapshot, horizontal: true);
        CalculateInputs(nodes, snapshot, horizontal: false);
        SetLayout(nodes, snapshot, horizontal: false);
    }

    private static void Collect(Transform t, List<GameObject> into)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        into.Add(t.GameObject);
        foreach (var child in t.Children) Collect(child, into);
    }

    private static void CalculateInputs(List<GameObject> preOrder, List<Component> snapshot, bool horizontal)
    {
        // Reverse pre-order visits every child before its parent.
        for (var i = preOrder.Count - 1; i >= 0; i--)
        {
            snapshot.Clear();
            snapshot.AddRange(preOrder[i].Components);
            foreach (var c in snapshot)
            {
                if (c is not ILayoutElement element || !c.IsActiveAndEnabled) continue;
                if (horizontal) element.CalculateLayoutInputHorizontal();
                else element.CalculateLayoutInputVertical();
            }
        }
    }

    private static void SetLayout(List<GameObject> preOrder, List<Component> snapshot, bool horizontal)
    {
        foreach (var go in preOrder)
        {
            snapshot.Clear();
            snapshot.AddRange(go.Components);
            foreach (var c in snapshot)
                if (c is ILayoutSelfController self && c.IsActiveAndEnabled) Apply(self, horizontal);
            foreach (var c in snapshot)
                if (c is ILayoutController controller and not ILayoutSelfController && c.IsActiveAndEnabled) Apply(controller, horizontal);
        }
    }

    private static void Apply(ILayoutController controller, bool horizontal)
    {
        if (horizontal) controller.SetLayoutHorizontal();
        else controller.SetLayoutVertical();
    }
}
