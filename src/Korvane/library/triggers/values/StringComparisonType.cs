/*
 * Names the text tests of StringValueCondition; explicit numbers keep their meaning if members are
 * reordered.
 */
namespace Korvane.VUK;

public enum StringComparisonType
{
    Same = 0,
    Different = 1,
    Contains = 2,
}
