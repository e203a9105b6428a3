namespace Korvane.Engine.UI;

public enum NavigationMode
{
    /// <summary>Not reachable by keys, and not selected by clicking.</summary>
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    /// <summary>The nearest selectable in the pressed direction.</summary>
    Automatic = 3,
    /// <summary>The selectables named in <see cref="Navigation"/>.</summary>
    Explicit = 4,
}
