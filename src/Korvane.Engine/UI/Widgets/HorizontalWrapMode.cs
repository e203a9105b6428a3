namespace Korvane.Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at word boundaries to fit the width.</summary>
    Wrap = 0,
    /// <summary>Lines run past the edge.</summary>
    Overflow = 1,
}
