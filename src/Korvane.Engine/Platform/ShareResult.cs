/*
 * Outcome of a share; an unset value reads as Unknown, zero.
 */
namespace Korvane.Engine;

public enum ShareResult
{
    Unknown = 0,
    Shared = 1,
    NotShared = 2,
}
