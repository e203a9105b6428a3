namespace Korvane.Engine.UI;

/// <summary>
/// Lets the pointer hit the graphics of the canvas it sits on. A canvas without one is drawn but never
/// receives pointer events (a full-screen fade, for example, does not block clicks).
/// </summary>
public sealed class GraphicRaycaster : UIBehaviour
{
    private static readonly List<GraphicRaycaster> enabled = new();

    [SerializeField] private bool ignoreReversedGraphics = true;

    public bool IgnoreReversedGraphics { get => ignoreReversedGraphics; set => ignoreReversedGraphics = value; }

    internal static IReadOnlyList<GraphicRaycaster> Active => enabled;

    protected internal override void OnEnable()
    {
        if (!enabled.Contains(this)) enabled.Add(this);
    }

    protected internal override void OnDisable() => enabled.Remove(this);

    internal static void ResetAll() => enabled.Clear();

    /// <summary>Adds a result for every graphic of this canvas under the pointer, in no particular order.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        var root = canvas.RootCanvas;
        var graphics = new List<Graphic>();
        UITree.CollectGraphics(root.Transform, graphics);
        var point = eventData.Position;
        for (var i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            if (g.GameObject.GetComponent<Mask>() is { ShowMaskGraphic: false }) continue;
            var rt = g.RectTransform;
            if (!rt.ContainsScreenPoint(point)) continue;
            if (ignoreReversedGraphics && IsReversed(rt)) continue;
            if (RectMask2D.ClipRectOf(g.GameObject) is { } clip && !clip.Contains(point)) continue;
            if (!CanvasGroup.AllowsRaycasts(g.GameObject)) continue;
            if (!g.Raycast(point)) continue;
            results.Add(new RaycastResult(g.GameObject, this, root.SortingOrder, i, point));
        }
    }

    private static bool IsReversed(RectTransform rt)
    {
        // Facing away from the viewer: the local z axis points into the screen.
        var forward = System.Numerics.Vector3.TransformNormal(System.Numerics.Vector3.UnitZ, rt.Transform.LocalToWorldMatrix);
        return forward.Z < 0f;
    }
}
