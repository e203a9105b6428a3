using System.Diagnostics;

namespace Korvane.Engine;

/// <summary>
/// A monotonic clock of real seconds that, unlike <see cref="Time.RealtimeSinceStartup"/>, moves while a frame
/// runs, so work that spreads itself over frames can tell how much of the current one it has used.
/// A test may put in a clock it drives by hand; <see cref="EngineLoop.Reset"/> puts the stopwatch back.
/// </summary>
public static class WallClock
{
    private static readonly Stopwatch stopwatch = Stopwatch.StartNew();
    private static Func<double>? source;

    /// <summary>Seconds since the process started the clock (or whatever the clock put in answers).</summary>
    public static double Seconds => source is { } read ? read() : stopwatch.Elapsed.TotalSeconds;

    /// <summary>Reads time from <paramref name="read"/> until <see cref="UseStopwatch"/> or a reset.</summary>
    public static void Use(Func<double> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        source = read;
    }

    public static void UseStopwatch() => source = null;
}
