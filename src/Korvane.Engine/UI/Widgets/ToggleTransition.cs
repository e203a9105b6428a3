namespace Korvane.Engine.UI;

public enum ToggleTransition
{
    /// <summary>The check mark's visibility is left alone.</summary>
    None = 0,
    /// <summary>The check mark shows while on and hides while off.</summary>
    Fade = 1,
}
