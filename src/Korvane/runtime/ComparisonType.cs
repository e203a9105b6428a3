namespace Korvane.VUK;

/// <summary>How two numbers are compared.</summary>
public enum ComparisonType
{
    Equal = 0,
    NotEqual = 1,
    GreaterThan = 2,
    LessThan = 3,
    InRange = 4,
    None = 5,
    GreaterThanOrEqualTo = 6,
    LessThanOrEqualTo = 7,
}
