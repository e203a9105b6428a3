namespace Korvane.Engine.UI;

public enum ScrollMovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted = 0,
    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic = 1,
    /// <summary>The content stays within its edges.</summary>
    Clamped = 2,
}
