/*
 * Names the tests for object, asset and untyped values; explicit numbers keep their meaning if
 * members are reordered.
 */
namespace Korvane.VUK;

public enum ObjectComparisonType
{
    IsNull = 0,
    Equal = 1,
    NotEqual = 2,
    In = 3,
    NotIn = 4,
}
