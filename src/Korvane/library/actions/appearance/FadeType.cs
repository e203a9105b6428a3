namespace Korvane.VUK;

/// <summary>Which way a screen fade goes; the number is the opacity it starts from.</summary>
public enum FadeType
{
    /// <summary>From transparent to covered.</summary>
    Out = 0,
    /// <summary>From covered to transparent.</summary>
    In = 1,
}
