namespace Korvane.VUK;

/// <summary>How the containers with an else branch sort their child actions between the two branches.</summary>
internal static class ElseBranch
{
    /// <summary>Actions without flags whose object name does not contain "else".</summary>
    public static readonly Func<VUKAction, bool> IsMain = a => a.actionTypes == VUKActionType.None && !NamedElse(a);

    /// <summary>Actions flagged exactly Else, or whose object name contains "else".</summary>
    public static readonly Func<VUKAction, bool> IsElse = a => a.actionTypes == VUKActionType.Else || NamedElse(a);

    public static bool AnyContinuous(List<VUKAction> actions)
    {
        foreach (var action in actions)
            if (action.IsContinuous) return true;
        return false;
    }

    private static bool NamedElse(VUKAction action) =>
        action.GameObject.Name.Contains("else", StringComparison.OrdinalIgnoreCase);
}
