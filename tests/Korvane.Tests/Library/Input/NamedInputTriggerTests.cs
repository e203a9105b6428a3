/*
 * Covers the two triggers that watch inputs by name. The axis trigger fires ON in a frame where
 * the value has changed and passes the comparison; the button trigger turns edges into ON and OFF.
 * Values come mostly through InputWrapper overrides, so a test sets one, steps a frame and then
 * reads the journal. The axis value read at start matters, as the first frame is compared with it.
 */
using Korvane.Engine;
using Korvane.Tests.Library.Triggers;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Library.Input;

public sealed class NamedInputTriggerTests
{
    private const string Axis = "Steer";
    private readonly GameObject owner;
    private readonly Journal journal = new();

    public NamedInputTriggerTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("Owner");
        // Overridden axes need no entry in the input table; the engine would report an unknown one.
        InputWrapper.SetAxis(Axis, 0f);
    }

    /// <summary>
    /// Starts the trigger as its last step, so an axis value meant as the starting point must be
    /// set before this call.
    /// </summary>
    private InputAxisTrigger AxisTrigger(ComparisonType type, float comparison = 0f, float range = 0f)
    {
        var trigger = Tree.Add<InputAxisTrigger>(owner, "axis");
        trigger.axisName = new StringValue(Axis);
        trigger.comparisonType = type;
        trigger.comparison = new FloatValue(comparison);
        trigger.range = new FloatValue(range);
        trigger.StartListening(new VUKContext(owner), journal.Hear);
        return trigger;
    }

    private static void Move(float value)
    {
        InputWrapper.SetAxis(Axis, value);
        EngineLoop.Step();
    }

    /// <summary>
    /// The axis starts at 0. InRange uses comparison as the lower and range as the upper bound:
    /// with 0.2 and 0.8, 0.5 and 0.6 fire, 0.9 does not and 0.2, the bound itself, does. None takes
    /// any change: 0.1 fires, a repeated 0.1 does not, then 0.2 and 0 do.
    /// </summary>
    [Theory]
    [InlineData(ComparisonType.InRange, 0.2f, 0.8f, new[] { 0.5f, 0.6f, 0.9f, 0.2f }, "ON ON - ON")]
    [InlineData(ComparisonType.GreaterThanOrEqualTo, 0.5f, 0f, new[] { 0.5f, 0.4f, 0.7f }, "ON - ON")]
    [InlineData(ComparisonType.LessThanOrEqualTo, 0.5f, 0f, new[] { 0.5f, 0.6f, -1f }, "ON - ON")]
    [InlineData(ComparisonType.GreaterThan, 0.5f, 0f, new[] { 0.5f, 0.6f }, "- ON")]
    [InlineData(ComparisonType.LessThan, 0.5f, 0f, new[] { 0.5f, 0.4f }, "- ON")]
    [InlineData(ComparisonType.Equal, 0.5f, 0f, new[] { 0.5f, 0.4f }, "ON -")]
    [InlineData(ComparisonType.NotEqual, 0.5f, 0f, new[] { 0.5f, 0.4f }, "- ON")]
    [InlineData(ComparisonType.None, 0f, 0f, new[] { 0.1f, 0.1f, 0.2f, 0f }, "ON - ON ON")]
    public void The_axis_trigger_fires_on_at_every_change_that_passes_and_never_off(ComparisonType type, float comparison, float range, float[] values, string expected)
    {
        AxisTrigger(type, comparison, range);
        var seen = new List<string>();
        foreach (var value in values)
        {
            var before = journal.Fires.Count;
            Move(value);
            // Takes just the fires this Move added; two in one frame would be joined by a comma
            // and fail the comparison.
            seen.Add(journal.Fires.Count > before ? string.Join(",", journal.Lines.Skip(before)) : "-");
        }
        Assert.Equal(expected.Replace("ON", "ON[]"), string.Join(" ", seen));
    }

    [Fact]
    public void The_axis_trigger_starts_from_the_value_it_reads_at_start_and_stops_cleanly()
    {
        InputWrapper.SetAxis(Axis, 0.3f);
        var trigger = AxisTrigger(ComparisonType.None);
        Assert.Equal(0.3f, trigger.previousAxisValue);
        // The axis still reads 0.3, so the frame fires nothing; measured against 0 it would have
        // been a change.
        EngineLoop.Step();
        Assert.Empty(journal.Fires);
        trigger.StopListening();
        Assert.Null(trigger.cachedContext);
        Move(0.9f);
        Assert.Empty(journal.Fires);
    }

    [Fact]
    public void An_axis_that_stays_not_a_number_is_no_change()
    {
        AxisTrigger(ComparisonType.None);
        // Not a number is unequal to itself, so a plain inequality test would see a change in both
        // frames; the step from 0 is the one that counts.
        Move(float.NaN);
        Move(float.NaN);
        Assert.Equal(new[] { "ON[]" }, journal.Lines);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("Horizontal", false)]
    public void The_axis_trigger_warns_of_an_empty_axis_name(string? name, bool warns)
    {
        var trigger = Tree.Add<InputAxisTrigger>(owner, "axis");
        trigger.axisName = new StringValue(name);
        var warnings = trigger.Validate().Where(r => r.name == "axisName").Select(r => r.message);
        Assert.Equal(warns ? new[] { "No reference and the value is empty." } : Array.Empty<string>(), warnings);
    }

    [Fact]
    public void The_axis_trigger_lists_field_checks_before_its_own_warning()
    {
        var trigger = Tree.Add<InputAxisTrigger>(owner, "axis");
        trigger.axisName = new StringValue("");
        // A range given by reference without a name yields an error, so there are two findings
        // whose order can be compared.
        trigger.range = new FloatValue(VUKTargetType.Owner);
        Assert.Equal(new[] { "Error [range]: Reference Name not set!", "Warning [axisName]: No reference and the value is empty." },
            trigger.Validate().Select(r => r.ToString()));
    }

    /// <summary>
    /// In the Down row the simulated press gives ON, dropping the override gives OFF and Space
    /// gives ON again. In the Up row the press is silent, the drop gives ON and Space gives OFF.
    /// </summary>
    [Theory]
    [InlineData(PressType.Down, "ON[] OFF[]")]
    [InlineData(PressType.Up, "ON[]")]
    public void The_button_trigger_sees_simulated_presses_like_physical_ones(PressType direction, string afterRelease)
    {
        var trigger = Tree.Add<InputButtonTrigger>(owner, "button");
        trigger.buttonName = new StringValue("Jump");
        trigger.direction = new PressTypeValue(direction);
        trigger.StartListening(new VUKContext(owner), journal.Hear);

        InputWrapper.SetButton("Jump", true);
        Assert.Empty(journal.Fires);
        EngineLoop.Step();
        Assert.Equal(direction == PressType.Down ? "ON[]" : "", string.Join(" ", journal.Lines));
        EngineLoop.Step();
        // With the physical key up, unsetting a pressed override counts as a release, seen in the
        // next frame.
        InputWrapper.UnsetButton("Jump");
        EngineLoop.Step();
        Assert.Equal(afterRelease, string.Join(" ", journal.Lines));

        // The physical key reaches it through the same reads.
        Engine.Input.Manual.Press(KeyCode.Space);
        EngineLoop.Step();
        Assert.Equal(direction == PressType.Down ? "ON[] OFF[] ON[]" : "ON[] OFF[]", string.Join(" ", journal.Lines));
    }

    [Fact]
    public void A_button_trigger_without_a_name_watches_nothing_and_logs_nothing()
    {
        using var log = EngineLog.Capture();
        var trigger = Tree.Add<InputButtonTrigger>(owner, "button");
        trigger.buttonName = null!;
        trigger.direction = null!;
        trigger.StartListening(new VUKContext(owner), journal.Hear);
        Engine.Input.Manual.Press(KeyCode.Space);
        EngineLoop.RunFrames(2);
        Assert.Empty(journal.Fires);
        Assert.Empty(log.Entries);
    }
}
