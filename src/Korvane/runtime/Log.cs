using Korvane.Engine;

/// <summary>
/// A small process-wide logger: each message goes to the observers, in registration order, then to the
/// engine's log as an ordinary entry whatever its severity.
/// </summary>
public sealed class Log
{
    /// <summary>How serious a message is.</summary>
    /// <remarks>Nested so that it never clashes with the engine's own severity type in code that sees both.</remarks>
    public enum LogSeverity
    {
        debug = 0,
        info = 10,
        warning = 20,
        error = 30,
        critical = 40,
        fatal = 50,
    }

    private static Log? theLogger;

    // Copy-on-write, so observers added or removed during a delivery take effect from the next message.
    private logObserver[] observers = Array.Empty<logObserver>();

    static Log()
    {
        EngineLoop.Resetting += static () => theLogger = null;
    }

    public IReadOnlyList<logObserver> logObservers => observers;

    public static Log getInstance() => theLogger ??= new Log();

    public void addLogObserver(logObserver observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        observers = [.. observers, observer];
    }

    public void removeLogObserver(logObserver observer)
    {
        var index = Array.IndexOf(observers, observer);
        if (index < 0) return;
        var next = new logObserver[observers.Length - 1];
        Array.Copy(observers, 0, next, 0, index);
        Array.Copy(observers, index + 1, next, index, observers.Length - index - 1);
        observers = next;
    }

    /// <summary>An observer that throws ends this call: later observers and the engine's log miss the message.</summary>
    public void log(LogMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        foreach (var observer in observers) observer(message);
        EngineLog.Info(message.message);
    }

    public void log(string? message) => log(message, LogSeverity.info);

    public void log(string? message, LogSeverity severity) =>
        log(new LogMessage { message = message, severity = severity });

    public void err(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        log(error.ToString(), LogSeverity.error);
    }

    /// <summary>An errback that logs the error and passes it on, so the chain stays on its error side.</summary>
    public object? deferr(object? result, object?[] args)
    {
        if (result is Exception error) err(error);
        return result;
    }
}
