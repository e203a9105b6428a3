namespace Korvane.VUK;

/// <summary>How two vectors are compared: directly, or through a number formed from them.</summary>
public enum VectorComparisonType
{
    Equal = 0,
    NotEqual = 1,
    Magnitude = 2,
    DotProduct = 3,
    Distance = 4,
}
