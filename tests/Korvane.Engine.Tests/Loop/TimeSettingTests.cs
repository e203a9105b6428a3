/*
 * Checks that the engine clock turns away values that would upset the fixed-step loop, whether
 * they arrive through a property, a frame delta, an Advance call or a project file. The clock is
 * static, so the constructor resets the loop before each case and the tests read their results
 * back from Time. Refusal differs by entry point: a setter logs an error and keeps its old value,
 * Advance throws, and opening a project throws a ProjectException.
 */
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
        // This reader and the switch below must map the names alike; an unknown name falls through
        // to MaximumDeltaTime in both.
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
        // Running real frames shows that the kept value still lets the loop finish, and the lower
        // bound of 1 catches a clock that no longer takes fixed steps.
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

    [Theory]
    [InlineData(double.PositiveInfinity, 1f / 60f)]
    [InlineData(double.NaN, 1f / 60f)]
    [InlineData(1.0, float.NaN)]
    [InlineData(1.0, float.PositiveInfinity)]
    public void Advancing_by_no_finite_amount_is_refused_instead_of_running_for_ever(double seconds, float delta)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineLoop.Advance(seconds, delta));
        // A count of zero shows that the arguments are checked before the first frame runs.
        Assert.Equal(0, Time.FrameCount);
    }

    [Theory]
    [InlineData("0.00001", false)]
    [InlineData("0", false)]
    [InlineData("0.01", true)]
    public void A_projects_fixed_step_is_held_to_the_clocks_bounds(string value, bool accepted)
    {
        // The value goes in as raw JSON text, so it needs its own leading comma.
        using var project = new Scenes.TestProject("Main") { ExtraProjectKeys = ", \"fixedDeltaTime\": " + value };
        project.Scene("Main", "{ \"name\": \"Main\", \"objects\": [] }");

        if (accepted)
        {
            project.Open();
            // The invariant culture keeps "0.01" readable on machines that write decimals with a
            // comma.
            Assert.Equal(float.Parse(value, System.Globalization.CultureInfo.InvariantCulture), Time.FixedDeltaTime);
            return;
        }
        var error = Assert.Throws<ProjectException>(() => project.Open());
        Assert.Contains("project.json: $.fixedDeltaTime", error.Message);
        Assert.Equal(Time.DefaultFixedDeltaTime, Time.FixedDeltaTime);
    }
}
