/*
 * Picks an entry's text prefix and the LogCapture filter that returns it.
 */
namespace Korvane.Engine;

public enum LogSeverity
{
    Info,
    Warning,
    Error,
    Exception,
}
