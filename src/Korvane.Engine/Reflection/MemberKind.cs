/*
 * Tells three kinds of type member apart, with explicitly fixed numeric values.
 */
namespace Korvane.Engine;

public enum MemberKind
{
    Field = 0,
    Property = 1,
    Method = 2,
}
