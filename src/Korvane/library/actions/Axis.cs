namespace Korvane.VUK;

/// <summary>The direction of a row of spawned objects.</summary>
public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}
