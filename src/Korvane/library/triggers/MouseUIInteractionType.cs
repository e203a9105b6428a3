namespace Korvane.VUK;

/// <summary>Whether a pointer action counts when the pointer is over a user-interface element.</summary>
public enum MouseUIInteractionType
{
    Any = 0,
    OnlyOverUI = 1,
    NotOverUI = 2,
}
