/// <summary>One message of <see cref="Log"/>.</summary>
public sealed class LogMessage
{
    public string? message;

    /// <summary>When the message was made; the log operations leave it 0.</summary>
    public long timestamp;

    public Log.LogSeverity severity;

    /// <summary>The part of the system that sent it; the log operations leave it unset.</summary>
    public string? component;
}
