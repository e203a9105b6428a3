/// <summary>Receives every message given to <see cref="Log"/>.</summary>
public delegate void logObserver(LogMessage message);
