using System.Numerics;

namespace Korvane.Engine;

public abstract partial class EngineObject
{
    /// <summary>
    /// Copies an object (a template or a live scene object) with its subtree, or a component's object
    /// returning the copy's counterpart, or a configuration asset. The copy is named with "(Clone)"
    /// appended, keeps the original's own active flag, lands in the active scene as a root, and has had
    /// Awake and OnEnable (when active) before this returns.
    /// </summary>
    public static T Instantiate<T>(T original) where T : EngineObject =>
        InstantiateCore(original, null, worldSpace: true, placement: null);

    /// <summary>Copies under <paramref name="parent"/> as its last child, keeping the original's local placement.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject =>
        InstantiateCore(original, parent, worldSpace: false, placement: null);

    /// <summary>Copies under <paramref name="parent"/>; with <paramref name="instantiateInWorldSpace"/> the copy keeps the original's world placement.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace) where T : EngineObject =>
        InstantiateCore(original, parent, instantiateInWorldSpace, placement: null);

    /// <summary>Copies as a root of the active scene at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        InstantiateCore(original, null, worldSpace: true, placement: (position, rotation));

    /// <summary>Copies under <paramref name="parent"/> at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        InstantiateCore(original, parent, worldSpace: true, placement: (position, rotation));

    private static T InstantiateCore<T>(T original, Transform? parent, bool worldSpace, (Vector3 position, Quaternion rotation)? placement)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new ArgumentException("Cannot copy '" + original.Name + "': it has been destroyed.", nameof(original));
        if (parent is not null && parent.IsDestroyed)
            throw new ArgumentException("Cannot copy under '" + parent.Name + "': it has been destroyed.", nameof(parent));

        if (original is ConfigurationAsset asset)
        {
            var assetCopy = ObjectCopier.CopyAsset(asset);
            assetCopy.Name = CloneName(asset.Name);
            return (T)(EngineObject)assetCopy;
        }

        GameObject source;
        var componentIndex = -1;
        switch (original)
        {
            case GameObject go:
                source = go;
                break;
            case Component c when c.GameObject is not null:
                source = c.GameObject;
                componentIndex = ObjectCopier.LiveIndex(c);
                break;
            default:
                throw new ArgumentException("Cannot copy a " + original.GetType().Name + ".", nameof(original));
        }

        var copy = ObjectCopier.CopyInert(source, out _);
        copy.Name = CloneName(source.Name);
        Place(copy, source, parent, worldSpace, placement);
        ActivateCopy(copy);

        if (componentIndex < 0) return (T)(EngineObject)copy;
        return (T)(EngineObject)copy.components[Math.Min(componentIndex, copy.components.Count - 1)];
    }

    private static string CloneName(string name) => name + "(Clone)";

    private static void Place(GameObject copy, GameObject source, Transform? parent, bool worldSpace,
        (Vector3 position, Quaternion rotation)? placement)
    {
        var t = copy.Transform;
        var sourceIsChild = source.Transform.Parent is not null;
        if (parent is not null)
        {
            parent.AttachChildRaw(t);
            SceneManager.SetSceneRecursive(copy, parent.GameObject.Scene);
        }
        else
        {
            var scene = SceneManager.ActiveScene;
            SceneManager.SetSceneRecursive(copy, scene);
            scene.AddRoot(copy);
        }

        if (placement is { } p)
        {
            t.Position = p.position;
            t.Rotation = p.rotation;
        }
        else if (worldSpace && (parent is not null || sourceIsChild))
        {
            t.Position = source.Transform.Position;
            t.Rotation = source.Transform.Rotation;
        }
    }

    /// <summary>Sets the hierarchy flags of a placed copy, calls OnAfterCopy on each component, then Awake/OnEnable in pre-order.</summary>
    private static void ActivateCopy(GameObject copy)
    {
        if (copy.IsTemplate) return;
        var parent = copy.Transform.Parent;
        SetHierarchyFlags(copy, parent is null || parent.GameObject.ActiveInHierarchy);
        foreach (var t in copy.Transform.DescendantsAndSelf())
            foreach (var c in t.GameObject.components.ToArray())
                Lifecycle.Call(c, static x => x.OnAfterCopy());
        Lifecycle.ActivateTree(copy);
    }

    internal static void SetHierarchyFlags(GameObject go, bool parentActive)
    {
        go.ActiveInHierarchy = parentActive && go.ActiveSelf;
        foreach (var child in go.Transform.children)
            SetHierarchyFlags(child.GameObject, go.ActiveInHierarchy);
    }
}
