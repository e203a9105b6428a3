using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent, and its place in the tree.
/// Conventions: y is up, z is forward, x is right; world = parent * local.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    public Transform? Parent { get; private set; }

    /// <summary>Incremented on every change of this transform or of an ancestor's placement; physics uses it to notice moves.</summary>
    public int Version { get; private set; }

    /// <summary>Counts changes of every transform, so physics can skip syncing when nothing moved.</summary>
    internal static int GlobalChangeCount;

    /// <summary>Set on every change; cleared by whoever consumes it.</summary>
    public bool HasChanged { get; set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public IReadOnlyList<Transform> Children => children;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Normalised(value); MarkChanged(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkChanged(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Maps local points to world points (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (Matrix4x4.Invert(LocalToWorldMatrix, out var inverse)) return inverse;
            // A zero scale up the chain has no inverse (it would give NaN): undo the placement and rotation,
            // and map the flattened axes to 0.
            var s = LossyScale;
            var undoScale = new Vector3(SafeInverse(s.X), SafeInverse(s.Y), SafeInverse(s.Z));
            return Matrix4x4.CreateTranslation(-Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Rotation)) * Matrix4x4.CreateScale(undoScale);
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorldMatrix);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction from local to world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Scales and rotates a vector from local to world space.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self)
    {
        var delta = MathUtil.FromEuler(eulerAngles);
        if (relativeTo == Space.Self) LocalRotation = localRotation * delta;
        else Rotation = delta * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetParent(Transform? parent) => SetParent(parent, worldPositionStays: true);

    /// <summary>
    /// Moves this object under a new parent (as its last child) or to the root of the parent's scene.
    /// Refused with an error when the parent is this transform or one of its descendants.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent == Parent) return;
        if (parent is not null && (parent == this || parent.IsChildOf(this)))
        {
            EngineLog.Error("Cannot make '" + GameObject.Name + "' a child of itself or of one of its descendants.", GameObject);
            return;
        }
        // Templates are inert assets: a live object would stop updating inside one, a template part would come alive unawoken.
        if (parent is not null && parent.GameObject.IsTemplate != GameObject.IsTemplate)
        {
            EngineLog.Error("Cannot move '" + GameObject.Name + "' under '" + parent.GameObject.Name + "': a template and a scene object cannot share a tree.", GameObject);
            return;
        }
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        var scene = GameObject.Scene;
        if (Parent is not null) Parent.children.Remove(this);
        else scene?.RemoveRoot(GameObject);

        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
            if (parent.GameObject.Scene != scene) SceneManager.SetSceneRecursive(GameObject, parent.GameObject.Scene);
        }
        else
        {
            scene?.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }
        MarkChanged();
        Lifecycle.OnParentChanged(GameObject);
    }

    // A zero or non-finite quaternion names no rotation; normalising it would spread NaN through the tree.
    private static Quaternion Normalised(Quaternion q)
    {
        var length = q.LengthSquared();
        return float.IsFinite(length) && length > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    private static float SafeInverse(float value) => MathF.Abs(value) < 1e-12f ? 0f : 1f / value;

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Attaches as the last child without lifecycle work (loading and copying build trees this way).</summary>
    internal void AttachChildRaw(Transform child)
    {
        child.Parent = this;
        children.Add(child);
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (Parent is not null) return Parent.children.IndexOf(this);
        return GameObject.Scene?.IndexOfRoot(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
        }
        else
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
        }
        MarkChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Finds a descendant by a "/"-separated relative path; inactive children count, ".." is the parent.
    /// </summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        Transform? current = this;
        foreach (var segment in path.Split('/'))
        {
            if (current is null) return null;
            if (segment.Length == 0 || segment == ".") continue;
            if (segment == "..")
            {
                current = current.Parent;
                continue;
            }
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.GameObject.Name == segment)
                {
                    next = child;
                    break;
                }
            }
            current = next;
        }
        return current;
    }

    private void MarkChanged()
    {
        GlobalChangeCount++;
        HasChanged = true;
        Version++;
        foreach (var child in children) child.MarkChanged();
    }

    /// <summary>
    /// Pre-order walk of this transform and its descendants. Each transform's children are taken as they are
    /// when the walk has just passed it, so the walk may change the hierarchy it walks.
    /// </summary>
    public IEnumerable<Transform> DescendantsAndSelf()
    {
        // A stack of the children still to visit rather than an iterator per level: nested iterators pass every
        // item up through each level above it, so a deep chain of objects cost the square of its depth.
        yield return this;
        var pending = new Stack<(Transform[] Children, int Next)>();
        pending.Push((children.ToArray(), 0));
        while (pending.Count > 0)
        {
            var (siblings, next) = pending.Pop();
            if (next >= siblings.Length) continue;
            pending.Push((siblings, next + 1));
            var child = siblings[next];
            yield return child;
            pending.Push((child.children.ToArray(), 0));
        }
    }
}
