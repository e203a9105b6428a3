using System.Diagnostics.CodeAnalysis;

namespace Korvane.Engine;

/// <summary>
/// Base of everything that lives in the engine's world: scene objects, components and assets.
/// Liveness is a flag, not a null test: a destroyed object stays a valid reference that answers
/// <see cref="IsDestroyed"/> (or <c>Exists()</c> false) from the moment <see cref="Destroy"/> is called.
/// </summary>
public abstract partial class EngineObject
{
    private static int nextInstanceId;
    private string name = "";

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    public int InstanceId { get; }

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>True from the call to <see cref="Destroy"/> on; the object leaves the tree at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Marks an object, component or asset for destruction at the end of the frame. Calling it again does nothing.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Lifecycle.MarkDestroyed(obj);
    }

    /// <summary>Keeps a root object (and its subtree) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null || go.IsDestroyed) return;
        if (go.Transform.Parent is not null)
        {
            EngineLog.Warning("DontDestroyOnLoad only works for root objects: '" + go.Name + "' has a parent.", go);
            return;
        }
        SceneManager.MoveToKeptScene(go);
    }

    public override string ToString() => Name + " (" + GetType().Name + ")";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is neither null nor destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
