namespace Korvane.Player.Window;

/// <summary>
/// Turns the window's real clock into frame deltas for the engine. A stall (a breakpoint, a window
/// drag, a slow load) is capped so the engine does not try to catch up with a burst of physics steps.
/// </summary>
public sealed class FrameClock
{
    private double? lastTime;

    public FrameClock(double maxFrameDelta = 0.1)
    {
        if (!(maxFrameDelta > 0)) throw new ArgumentOutOfRangeException(nameof(maxFrameDelta));
        MaxFrameDelta = maxFrameDelta;
    }

    /// <summary>The longest frame the engine is told about, in seconds.</summary>
    public double MaxFrameDelta { get; }

    /// <summary>Smoothed frame time in seconds, for the on-screen report.</summary>
    public double AverageFrameTime { get; private set; }

    /// <summary>The delta to step the engine with, given the clock's current reading in seconds.</summary>
    public float NextDelta(double now)
    {
        var delta = lastTime is { } last ? now - last : 0.0;
        lastTime = now;
        if (double.IsNaN(delta) || delta < 0) delta = 0;
        AverageFrameTime = AverageFrameTime == 0 ? delta : AverageFrameTime * 0.95 + delta * 0.05;
        return (float)Math.Min(delta, MaxFrameDelta);
    }
}
