using Korvane.Engine;

namespace Korvane.Player;

/// <summary>
/// The engine's log while the player runs: info and warnings are printed to the output, errors to the
/// error stream (where the player's own failure summaries go, so they read together), and errors are
/// counted, so the window and headless runs judge a scene by the same rule.
/// </summary>
public sealed class PlayLog : IDisposable
{
    private readonly TextWriter output;
    private readonly TextWriter errors;
    private readonly TextWriter? previousEcho;

    public PlayLog(TextWriter output, TextWriter errors)
    {
        this.output = output;
        this.errors = errors;
        previousEcho = EngineLog.Echo;
        EngineLog.Echo = null;
        EngineLog.AddObserver(Print);
    }

    /// <summary>Errors and exceptions logged so far.</summary>
    public int ErrorCount { get; private set; }

    private void Print(LogEntry entry)
    {
        if (entry.Severity is LogSeverity.Error or LogSeverity.Exception)
        {
            ErrorCount++;
            errors.WriteLine(entry.ToString());
        }
        else output.WriteLine(entry.ToString());
    }

    /// <summary>"3 errors" or "1 error".</summary>
    public string Errors => ErrorCount + " error" + (ErrorCount == 1 ? "" : "s");

    public void Dispose()
    {
        EngineLog.RemoveObserver(Print);
        EngineLog.Echo = previousEcho;
    }
}
