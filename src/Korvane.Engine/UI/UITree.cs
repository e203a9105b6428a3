namespace Korvane.Engine.UI;

/// <summary>Walks of a user-interface tree in drawing order.</summary>
internal static class UITree
{
    /// <summary>The enabled graphics under a transform (itself first), in pre-order over active objects.</summary>
    public static void CollectGraphics(Transform t, List<Graphic> into)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        foreach (var c in t.GameObject.Components)
            if (c is Graphic g && g.IsActiveAndEnabled) into.Add(g);
        foreach (var child in t.Children) CollectGraphics(child, into);
    }
}
