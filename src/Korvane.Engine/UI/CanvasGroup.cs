namespace Korvane.Engine.UI;

/// <summary>
/// Opacity, interactivity and pointer blocking for a whole subtree. Groups multiply down the hierarchy
/// (alpha multiplies; interactable and blocks-raycasts are and-ed) until a group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    [SerializeField] private float alpha = 1f;
    [SerializeField] private bool interactable = true;
    [SerializeField] private bool blocksRaycasts = true;
    [SerializeField] private bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>Whether the elements of the group can be hit by the pointer; off lets the pointer reach what lies beneath.</summary>
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }

    public bool IgnoreParentGroups { get => ignoreParentGroups; set => ignoreParentGroups = value; }

    /// <summary>The product of the alphas of the groups over an object (1 when there are none).</summary>
    public static float GroupAlpha(GameObject go)
    {
        var result = 1f;
        foreach (var g in GroupsOver(go)) result *= g.alpha;
        return result;
    }

    /// <summary>Whether every group over an object lets the pointer hit it.</summary>
    public static bool AllowsRaycasts(GameObject go)
    {
        foreach (var g in GroupsOver(go))
            if (!g.blocksRaycasts) return false;
        return true;
    }

    /// <summary>Whether every group over an object lets its selectables be used.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        foreach (var g in GroupsOver(go))
            if (!g.interactable) return false;
        return true;
    }

    private static IEnumerable<CanvasGroup> GroupsOver(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var stop = false;
            foreach (var c in t.GameObject.Components)
            {
                if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                yield return g;
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop) yield break;
        }
    }
}
