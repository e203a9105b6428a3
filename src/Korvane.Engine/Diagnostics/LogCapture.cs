/*
 * Subscribes to EngineLog on construction and buffers entries until Dispose unsubscribes; an
 * undisposed capture stays referenced by the log and keeps growing.
 */
namespace Korvane.Engine;

/// <summary>Records log entries while alive; tests use it to assert on messages.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();

    internal LogCapture()
    {
        EngineLog.AddObserver(Record);
    }

    public IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>
    /// Evaluated lazily over the live list, so logging while enumerating this makes the enumeration
    /// throw.
    /// </summary>
    public IEnumerable<string> Messages => entries.Select(e => e.Message);

    public IEnumerable<LogEntry> Warnings => entries.Where(e => e.Severity == LogSeverity.Warning);

    public IEnumerable<LogEntry> Errors => entries.Where(e => e.Severity is LogSeverity.Error or LogSeverity.Exception);

    public bool Contains(string text) => entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public bool Contains(LogSeverity severity, string text) =>
        entries.Any(e => e.Severity == severity && e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear() => entries.Clear();

    private void Record(LogEntry entry) => entries.Add(entry);

    /// <summary>
    /// This Record delegate is a new instance, but delegates compare equal by target and method, so
    /// the log finds the one added; a second Dispose finds nothing and returns.
    /// </summary>
    public void Dispose() => EngineLog.RemoveObserver(Record);
}
