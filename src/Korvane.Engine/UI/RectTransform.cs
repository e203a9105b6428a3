using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// The rectangle of a user-interface element, kept beside the object's <see cref="Transform"/>.
/// The rectangle's size comes from its anchors (fractions of the parent rectangle) plus
/// <see cref="SizeDelta"/>; its pivot sits at <see cref="AnchoredPosition"/> from the anchor reference
/// point. The transform keeps the hierarchy, rotation and scale, and its local position always equals
/// the pivot's place in the parent rectangle: when the parent is resized the transform follows, and when
/// code moves the transform (for example dragging an element to the pointer) the anchored position
/// follows. On a screen-space overlay canvas world units are screen pixels, origin at the bottom left.
/// The authored fields are the scene file's keys: "anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition".
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 sizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 anchoredPosition;

    private bool synced;
    private Vector2 syncedLocal;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { Sync(); anchorMin = value; Sync(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { Sync(); anchorMax = value; Sync(); }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { Sync(); pivot = value; Sync(); }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { Sync(); sizeDelta = value; Sync(); }
    }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return anchoredPosition; }
        set { Sync(); anchoredPosition = value; Sync(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return anchoredPosition - sizeDelta * pivot; }
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Sync();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return anchoredPosition + sizeDelta * (Vector2.One - pivot); }
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Sync();
        }
    }

    /// <summary>The parent's rectangle, when the parent is a user-interface element.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The rectangle in this element's local space; the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot * size, size);
        }
    }

    /// <summary>The width and height the anchors and <see cref="SizeDelta"/> give.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            var parentSize = parent is null ? Vector2.Zero : parent.Size;
            return (anchorMax - anchorMin) * parentSize + sizeDelta;
        }
    }

    protected internal override void Awake() => Sync();

    // A copy starts in agreement with its copied transform, so a move made before its first sync
    // (for example while its new parent is still inactive) counts as a move.
    protected internal override void OnAfterCopy()
    {
        var lp = Transform.LocalPosition;
        syncedLocal = new Vector2(lp.X, lp.Y);
        synced = true;
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRect;
        var parentSize = parent is null ? Vector2.Zero : parent.Size;
        var i = (int)axis;
        var delta = sizeDelta;
        var span = i == 0 ? (anchorMax.X - anchorMin.X) * parentSize.X : (anchorMax.Y - anchorMin.Y) * parentSize.Y;
        if (i == 0) delta.X = size - span;
        else delta.Y = size - span;
        SizeDelta = delta;
    }

    /// <summary>Anchors the element to one edge of its parent, <paramref name="inset"/> from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        Sync();
        var horizontal = edge is RectEdge.Left or RectEdge.Right;
        var end = edge is RectEdge.Right or RectEdge.Top;
        var anchor = end ? 1f : 0f;
        if (horizontal)
        {
            anchorMin.X = anchorMax.X = anchor;
            sizeDelta.X = size;
            anchoredPosition.X = end ? -inset - size * (1f - pivot.X) : inset + size * pivot.X;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = anchor;
            sizeDelta.Y = size;
            anchoredPosition.Y = end ? -inset - size * (1f - pivot.Y) : inset + size * pivot.Y;
        }
        Sync();
    }

    /// <summary>The four corners in local space: bottom left, top left, top right, bottom right.</summary>
    public Vector3[] GetLocalCorners()
    {
        var r = Rect;
        return
        [
            new Vector3(r.X, r.Y, 0f),
            new Vector3(r.X, r.Y + r.Height, 0f),
            new Vector3(r.X + r.Width, r.Y + r.Height, 0f),
            new Vector3(r.X + r.Width, r.Y, 0f),
        ];
    }

    /// <summary>The four corners in world space (screen pixels on an overlay canvas): bottom left, top left, top right, bottom right.</summary>
    public Vector3[] GetWorldCorners()
    {
        SyncUpwards();
        var corners = GetLocalCorners();
        var matrix = Transform.LocalToWorldMatrix;
        for (var i = 0; i < corners.Length; i++) corners[i] = Vector3.Transform(corners[i], matrix);
        return corners;
    }

    /// <summary>The axis-aligned bounds of the world corners.</summary>
    public Rect WorldRect
    {
        get
        {
            var c = GetWorldCorners();
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in c)
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
            return Rect.MinMax(min, max);
        }
    }

    /// <summary>Whether a screen point (bottom-left origin) falls inside the rectangle, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        TryScreenPointToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>Converts a screen point to this rectangle's local space (the pivot is the origin); false when the plane is edge-on.</summary>
    public bool TryScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        SyncUpwards();
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inverse))
        {
            local = Vector2.Zero;
            return false;
        }
        // The element's plane through the screen point along the view axis (z): solve for the plane's z.
        var origin = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
        var axis = Vector3.TransformNormal(Vector3.UnitZ, inverse);
        if (MathF.Abs(axis.Z) < 1e-6f)
        {
            local = Vector2.Zero;
            return false;
        }
        var t = -origin.Z / axis.Z;
        var p = origin + axis * t;
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Brings the transform's local position and the anchored position into agreement.</summary>
    internal void Sync()
    {
        if (GameObject is null) return;
        var t = Transform;
        var lp = t.LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        var reference = AnchorReference();
        if (synced && local != syncedLocal)
        {
            // Someone moved the transform: keep that place.
            anchoredPosition = local - reference;
            syncedLocal = local;
            return;
        }
        var desired = reference + anchoredPosition;
        if (desired != local) t.LocalPosition = new Vector3(desired, lp.Z);
        syncedLocal = desired;
        synced = true;
    }

    /// <summary>Syncs the ancestors' rectangles first, so world positions read afterwards are current.</summary>
    internal void SyncUpwards()
    {
        var parent = ParentRect;
        if (parent is not null) parent.SyncUpwards();
        Sync();
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        var pr = parent.Rect;
        return pr.Position + Vector2.Lerp(anchorMin, anchorMax, pivot) * pr.Size;
    }

    /// <summary>Sets anchors, pivot, size and anchored position at once (used by layout and drivers).</summary>
    internal void SetAll(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newPivot, Vector2 newSizeDelta, Vector2 newAnchoredPosition)
    {
        Sync();
        anchorMin = newAnchorMin;
        anchorMax = newAnchorMax;
        pivot = newPivot;
        sizeDelta = newSizeDelta;
        anchoredPosition = newAnchoredPosition;
        Sync();
    }
}
