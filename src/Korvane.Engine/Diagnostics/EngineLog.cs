namespace Korvane.Engine;

/// <summary>
/// The engine's log. Observers receive every entry in the order they were added; an observer that
/// throws is reported on the console and does not stop delivery to the others.
/// </summary>
public static class EngineLog
{
    private static readonly object gate = new();
    private static Action<LogEntry>[] observers = Array.Empty<Action<LogEntry>>();

    /// <summary>Where entries are echoed as text; the headless player prints them, tests leave it null.</summary>
    public static TextWriter? Echo { get; set; }

    public static void AddObserver(Action<LogEntry> observer)
    {
        lock (gate) observers = [.. observers, observer];
    }

    public static void RemoveObserver(Action<LogEntry> observer)
    {
        lock (gate)
        {
            var index = Array.IndexOf(observers, observer);
            if (index < 0) return;
            var list = observers.ToList();
            list.RemoveAt(index);
            observers = list.ToArray();
        }
    }

    public static void Info(object? message, EngineObject? context = null) =>
        Write(new LogEntry(LogSeverity.Info, message?.ToString() ?? "Null", context));

    public static void Warning(object? message, EngineObject? context = null) =>
        Write(new LogEntry(LogSeverity.Warning, message?.ToString() ?? "Null", context));

    public static void Error(object? message, EngineObject? context = null) =>
        Write(new LogEntry(LogSeverity.Error, message?.ToString() ?? "Null", context));

    public static void Exception(Exception exception, EngineObject? context = null) =>
        Write(new LogEntry(LogSeverity.Exception, exception.GetType().Name + ": " + exception.Message, context, exception));

    public static void Write(LogEntry entry)
    {
        Echo?.WriteLine(entry.ToString());
        var snapshot = observers;
        foreach (var observer in snapshot)
        {
            try
            {
                observer(entry);
            }
            catch (Exception ex)
            {
                Console.Error.WriteLine("A log observer failed: " + ex);
            }
        }
    }

    /// <summary>Starts recording entries until the capture is disposed.</summary>
    public static LogCapture Capture() => new();
}
