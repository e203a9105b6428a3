namespace Korvane.VUK;

/// <summary>The order in which an <see cref="ActionList"/> runs its child actions.</summary>
public enum RunType
{
    /// <summary>One after another, in child order.</summary>
    serial = 0,

    /// <summary>All at once.</summary>
    parallel = 1,

    /// <summary>One, chosen at random.</summary>
    singleRandom = 2,

    /// <summary>All, shuffled, one after another.</summary>
    shuffle = 3,

    /// <summary>A random number of them, shuffled, one after another.</summary>
    multipleRandom = 4,
}
