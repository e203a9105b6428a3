namespace Korvane.Engine.Tests.Loop;

public sealed class TimeSettingTests
{
    public TimeSettingTests() => EngineLoop.Reset();

    public static TheoryData<string, float> BadSettings => new()
    {
        { "scale", float.PositiveInfinity },
        { "scale", float.NaN },
        { "fixed", float.NaN },
        { "fixed", float.PositiveInfinity },
        { "fixed", 0f },
        { "fixed", 1e-30f },
        { "fixed", -0.02f },
        { "maximum", float.NaN },
        { "maximum", float.PositiveInfinity },
        { "maximum", 0f },
    };

    // Each of these used to leave the fixed-step catch-up looping for ever (or for billions of steps).
    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_clock_setting_that_would_stall_the_frame_is_refused_and_the_old_value_kept(string setting, float value)
    {
        using var log = EngineLog.Capture();
        float Read() => setting switch { "scale" => Time.TimeScale, "fixed" => Time.FixedDeltaTime, _ => Time.MaximumDeltaTime };
        var before = Read();
        switch (setting)
        {
            case "scale": Time.TimeScale = value; break;
            case "fixed": Time.FixedDeltaTime = value; break;
            default: Time.MaximumDeltaTime = value; break;
        }

        Assert.Equal(before, Read());
        Assert.Contains(log.Entries, e => e.Severity == LogSeverity.Error);
        EngineLoop.RunFrames(3);
        Assert.Equal(3, Time.FrameCount);
        Assert.InRange(Time.FixedStepCount, 1, 10);
    }

    [Fact]
    public void An_infinite_frame_delta_counts_as_no_time()
    {
        EngineLoop.Step(float.PositiveInfinity);

        Assert.Equal(0.0, Time.ElapsedTimeAsDouble);
        Assert.Equal(0f, Time.UnscaledDeltaTime);
        Assert.Equal(0, Time.FixedStepCount);
    }
}
