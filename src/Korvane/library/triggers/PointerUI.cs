using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>The user-interface test that the pointer triggers apply to their ON fires.</summary>
internal static class PointerUI
{
    /// <summary>
    /// Passes without an event system or for <see cref="MouseUIInteractionType.Any"/>; otherwise as the pointer
    /// is, or is not, over a user-interface element.
    /// </summary>
    public static bool Passes(MouseUIInteractionType interaction)
    {
        if (interaction == MouseUIInteractionType.Any || EventSystem.Current is not { } events) return true;
        var overUI = events.IsPointerOverGameObject();
        return interaction switch
        {
            MouseUIInteractionType.OnlyOverUI => overUI,
            MouseUIInteractionType.NotOverUI => !overUI,
            _ => true,
        };
    }
}
