/*
 * Tells a validation finding that warns from one that is an error.
 */
namespace Korvane.VUK;

public enum ValidationResultType
{
    Warning = 0,
    Error = 1,
}
