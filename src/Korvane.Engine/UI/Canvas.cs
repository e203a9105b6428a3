using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// The root of a user-interface tree. A root canvas covers the screen: its rectangle is the screen size
/// divided by the scale factor (from a <see cref="CanvasScaler"/> on the same object, else 1), centred on the
/// screen, so world units below it are pixels with the origin at the bottom left. Root canvases draw in
/// ascending <see cref="SortingOrder"/> (ties in the order they were enabled); inside a canvas, elements draw
/// in hierarchy pre-order, later ones on top. A canvas below another canvas is part of its root's tree.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private static readonly List<Canvas> enabled = new();
    private static long enableCounter;

    [SerializeField] private RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] private int sortingOrder;
    [SerializeField] private bool pixelPerfect;

    private long enableStamp;

    public RenderMode RenderMode { get => renderMode; set => renderMode = value; }

    /// <summary>Drawing order among root canvases: higher draws on top and is hit first.</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    public bool PixelPerfect { get => pixelPerfect; set => pixelPerfect = value; }

    /// <summary>Pixels per canvas unit of the root canvas.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>No canvas above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = FindParentCanvas(); c is not null; c = c.FindParentCanvas()) root = c;
            return root;
        }
    }

    /// <summary>Enabled root canvases in drawing order (bottom first).</summary>
    public static IReadOnlyList<Canvas> RootCanvasesInDrawOrder()
    {
        var roots = enabled.Where(c => c.IsActiveAndEnabled && c.IsRootCanvas).ToList();
        roots.Sort(static (a, b) =>
        {
            var order = a.sortingOrder.CompareTo(b.sortingOrder);
            return order != 0 ? order : a.enableStamp.CompareTo(b.enableStamp);
        });
        return roots;
    }

    /// <summary>The canvas an element belongs to: the nearest enabled canvas on it or above it.</summary>
    public static Canvas? Of(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is Canvas canvas && canvas.IsActiveAndEnabled) return canvas;
        return null;
    }

    /// <summary>Brings every canvas up to date now: screen size and scale, rectangles and layout.</summary>
    public static void ForceUpdateCanvases()
    {
        foreach (var canvas in RootCanvasesInDrawOrder()) canvas.UpdateCanvas();
    }

    protected internal override void OnEnable()
    {
        enableStamp = ++enableCounter;
        if (!enabled.Contains(this)) enabled.Add(this);
        UISystem.Ensure();
        if (IsRootCanvas) UpdateRootRect();
    }

    protected internal override void OnDisable() => enabled.Remove(this);

    internal static void ResetAll()
    {
        enabled.Clear();
        enableCounter = 0;
    }

    /// <summary>Screen placement, then rectangles in pre-order, then layout.</summary>
    internal void UpdateCanvas()
    {
        UpdateRootRect();
        SyncTree(Transform);
        LayoutRebuilder.RebuildTree(RectTransform);
    }

    private static void SyncTree(Transform t)
    {
        t.GameObject.GetComponent<RectTransform>()?.Sync();
        foreach (var child in t.Children)
            if (child.GameObject.ActiveSelf) SyncTree(child);
    }

    private void UpdateRootRect()
    {
        if (!IsRootCanvas) return;
        var screen = UIScreen.Size;
        var scaler = GameObject.GetComponent<CanvasScaler>();
        ScaleFactor = scaler is not null && scaler.IsActiveAndEnabled ? scaler.ComputeScaleFactor(screen) : 1f;
        var rt = RectTransform;
        var t = Transform;
        t.LocalScale = new Vector3(ScaleFactor, ScaleFactor, ScaleFactor);
        t.Rotation = Quaternion.Identity;
        var center = new Vector3(screen / 2f, 0f);
        var local = t.Parent is null ? center : t.Parent.InverseTransformPoint(center);
        rt.SetAll(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), screen / ScaleFactor, new Vector2(local.X, local.Y));
    }

    private Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is Canvas canvas && canvas.IsActiveAndEnabled) return canvas;
        return null;
    }
}
