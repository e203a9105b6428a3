/*
 * Carries one log message to observers and formats it for the echo: an Error "x" about an object
 * named Door gives "[error] x (Door)".
 */
namespace Korvane.Engine;

/// <summary>One message of the engine's log, with the object it concerns when known.</summary>
public sealed record LogEntry(LogSeverity Severity, string Message, EngineObject? Context, Exception? Exception = null)
{
    public override string ToString()
    {
        var prefix = Severity switch
        {
            LogSeverity.Warning => "[warning] ",
            LogSeverity.Error => "[error] ",
            LogSeverity.Exception => "[exception] ",
            _ => "",
        };
        var context = Context is null ? "" : " (" + SafeName(Context) + ")";
        return prefix + Message + context;
    }

    private static string SafeName(EngineObject obj)
    {
        // EngineLog.Write formats the echo outside its own try, so a throwing Name would keep the
        // entry from every observer.
        try
        {
            return obj.Name;
        }
        catch
        {
            return obj.GetType().Name;
        }
    }
}
