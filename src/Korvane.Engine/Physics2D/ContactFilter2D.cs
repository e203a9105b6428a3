namespace Korvane.Engine;

/// <summary>What a 2D query keeps: by layer, by trigger and by depth (z), each switched on separately. The default keeps everything.</summary>
public struct ContactFilter2D
{
    public bool UseLayerMask;
    public LayerMask LayerMask;

    /// <summary>When set, <see cref="UseTriggersValue"/> decides whether triggers are kept; otherwise the global setting does.</summary>
    public bool UseTriggers;
    public bool UseTriggersValue;

    public bool UseDepth;
    public float MinDepth;
    public float MaxDepth;

    public static ContactFilter2D NoFilter() => default;

    public readonly bool IsFiltering => UseLayerMask || UseTriggers || UseDepth;

    public void SetLayerMask(LayerMask mask)
    {
        LayerMask = mask;
        UseLayerMask = true;
    }

    public void ClearLayerMask() => UseLayerMask = false;

    public void SetDepth(float minDepth, float maxDepth)
    {
        MinDepth = minDepth;
        MaxDepth = maxDepth;
        UseDepth = true;
    }

    internal readonly bool Keeps(Collider2D c, bool globalTriggers)
    {
        if (UseLayerMask && !LayerMask.Contains(c.GameObject.Layer)) return false;
        var triggers = UseTriggers ? UseTriggersValue : globalTriggers;
        if (c.IsTrigger && !triggers) return false;
        if (UseDepth)
        {
            var z = c.Transform.Position.Z;
            var lo = MathF.Min(MinDepth, MaxDepth);
            var hi = MathF.Max(MinDepth, MaxDepth);
            if (z < lo || z > hi) return false;
        }
        return true;
    }

    internal static ContactFilter2D FromMask(int layerMask, float minDepth, float maxDepth)
    {
        var f = new ContactFilter2D();
        f.SetLayerMask(layerMask);
        if (!float.IsNegativeInfinity(minDepth) || !float.IsPositiveInfinity(maxDepth)) f.SetDepth(minDepth, maxDepth);
        return f;
    }
}
