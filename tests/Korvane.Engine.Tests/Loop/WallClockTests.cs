/*
 * Checks that WallClock.Seconds runs on within a frame while the frame clock holds still, and that
 * a delegate can stand in for its source until EngineLoop.Reset.
 */
namespace Korvane.Engine.Tests.Loop;

public sealed class WallClockTests
{
    public WallClockTests() => EngineLoop.Reset();

    [Fact]
    public void The_wall_clock_moves_inside_one_frame_while_the_frame_clock_stands_still()
    {
        var frameClock = Time.RealtimeSinceStartupAsDouble;
        var before = WallClock.Seconds;
        var spin = System.Diagnostics.Stopwatch.StartNew();
        // Spins without stepping the engine; asking for 4 ms after a 5 ms wait leaves a margin.
        while (spin.Elapsed.TotalMilliseconds < 5) { }
        var after = WallClock.Seconds;

        Assert.True(after - before >= 0.004, $"moved {after - before} s");
        Assert.Equal(frameClock, Time.RealtimeSinceStartupAsDouble);
    }

    [Fact]
    public void A_clock_put_in_by_hand_answers_until_a_reset_puts_the_stopwatch_back()
    {
        var now = 1000.0;
        // The lambda captures the variable, so assigning now moves the clock.
        WallClock.Use(() => now);
        Assert.Equal(1000.0, WallClock.Seconds);
        now = 1000.25;
        Assert.Equal(1000.25, WallClock.Seconds);

        EngineLoop.Reset();
        var real = WallClock.Seconds;
        // A reading below 1000 cannot come from the delegate, which last gave 1000.25.
        Assert.True(real < 1000 && real >= 0, $"read {real}");
        Assert.True(WallClock.Seconds >= real);
    }
}
