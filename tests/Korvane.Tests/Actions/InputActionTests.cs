/*
 * Feeds input values through the engine and checks what comes out the other end. For events, Feed
 * sets the axis and steps a frame, the running action reads it and fires at the Player's
 * StateMachine, and the subscriptions made in the constructor add name and data to one list. The
 * override setters need no player: they write to InputWrapper, and the tests read the axis or
 * button back from there. Subscribing has to come after the engine reset, on the freshly made
 * Player.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ActionFixtures;

namespace Korvane.Tests.Actions;

/// <summary>Controller-input events from actions and axes, and the input override setters.</summary>
public sealed class InputActionTests
{
    private readonly GameObject player;
    private readonly StateMachine machine;
    /// <summary>
    /// Filled in firing order across the event names, so an event sent under the wrong name shows
    /// up as well.
    /// </summary>
    private readonly List<(string Name, object? Data)> heard = new();

    public InputActionTests()
    {
        EngineLoop.Reset();
        player = new GameObject("Player");
        machine = player.AddComponent<StateMachine>();
        foreach (var name in Enum.GetNames<InputEventType>()) machine.Subscribe(name, e => heard.Add((e.name, e.data)));
    }

    /// <summary>
    /// Returns the action unstarted, so a test can still change the target or axis name before Run.
    /// </summary>
    private AxisInputAction Axis(InputEventType type)
    {
        var action = Make<AxisInputAction>();
        action.target = new VUKTarget(VUKTargetType.Named, "Player");
        action.inputAxisName = new StringValue("Stick");
        action.inputType = type;
        return action;
    }

    private void Feed(params float[] values)
    {
        foreach (var v in values)
        {
            // The value is set before the step because the action reads the axis during the frame;
            // one value therefore stands for one frame.
            InputWrapper.SetAxis("Stick", v);
            EngineLoop.Step(Frame);
        }
    }

    /// <summary>
    /// OnWalk repeats a held value on each frame and then sends a single closing 0. OnJump and
    /// OnRun fire only on a change, so 0.5, 0.5, 1, 0 gives 0.5, 1, 0.
    /// </summary>
    [Theory]
    [InlineData(InputEventType.OnWalk, new[] { 0f, 0.5f, 0.5f, 0f, 0f }, new[] { 0.5f, 0.5f, 0f })]
    [InlineData(InputEventType.OnJump, new[] { 0f, 1f, 1f, 0f }, new[] { 1f, 0f })]
    [InlineData(InputEventType.OnRun, new[] { 0.5f, 0.5f, 1f, 0f }, new[] { 0.5f, 1f, 0f })]
    [InlineData(InputEventType.OnStrafe, new[] { 0f, 0f }, new float[0])] // a first 0 fires nothing
    public void Axis_input_fires_by_its_events_rule(InputEventType type, float[] axis, float[] fired)
    {
        var action = Axis(type);
        action.Run(new VUKContext(player));
        Feed(axis);
        // Passes on an empty list too, so for OnStrafe the comparison below is what proves that
        // nothing fired.
        Assert.All(heard, h => Assert.Equal(type.ToString(), h.Name));
        Assert.Equal(fired, heard.Select(h => Assert.IsType<float>(h.Data)));
        Assert.True(action.IsRunning);
        Assert.True(action.IsContinuous);
        Assert.False(action.IsInstant);
    }

    [Fact]
    public void A_restart_after_a_stop_at_a_live_value_sends_its_closing_zero()
    {
        var action = Axis(InputEventType.OnTurn);
        action.Run(new VUKContext(player));
        Feed(0.8f);
        action.Stop();
        // The stopped action misses these zeros and still holds 0.8 as its last value. After the
        // restart the first 0 therefore counts as a change and fires, while the second does not.
        Feed(0f, 0f);
        Assert.Single(heard);
        action.Run(new VUKContext(player));
        Feed(0f, 0f);
        Assert.Equal(new object?[] { 0.8f, 0f }, heard.Select(h => h.Data));
    }

    [Fact]
    public void Axis_input_without_an_event_manager_fires_nothing()
    {
        var action = Axis(InputEventType.OnWalk);
        action.target = new VUKTarget(VUKTargetType.Named, "Nobody");
        action.Run(new VUKContext(player));
        Feed(1f);
        Assert.Empty(heard);
        // The last value is tracked even when there is nobody to receive the event.
        Assert.Equal(1f, action.lastInputValue);
    }

    [Fact]
    public void A_controller_event_reaches_a_state_machine_subscriber_as_a_float_and_skips_objects_without_a_manager()
    {
        var action = Make<ControllerEventAction>();
        action.inputType = InputEventType.OnCrouch;
        action.inputValue = new FloatValue(1f);
        // Bare comes first, so the run must carry on past an object without a manager to reach the
        // player.
        action.Run(With(new GameObject("Bare"), player));
        var (name, data) = Assert.Single(heard);
        Assert.Equal(("OnCrouch", 1.0f), (name, Assert.IsType<float>(data)));
        Assert.False(action.IsRunning);
    }

    [Fact]
    public void Axis_validation_warns_about_a_blank_literal_axis_name()
    {
        var action = Axis(InputEventType.OnWalk);
        action.inputAxisName = new StringValue("");
        var warning = Assert.Single(action.Validate(), r => r.message == "Axis Name is not set, this script will do nothing.");
        Assert.Equal("inputAxisName", warning.name);
        // A name taken from a global variable is known only at run time, so the check does not
        // report it as blank.
        action.inputAxisName = new StringValue(VUKTargetType.Global);
        Assert.DoesNotContain(action.Validate(), r => r.message == "Axis Name is not set, this script will do nothing.");
    }

    [Fact]
    public void Set_input_axis_writes_once_or_every_frame_and_never_unsets()
    {
        var once = Make<SetInputAxisAction>();
        once.axis = new StringValue("Horizontal");
        once.value = new FloatValue(0.4f);
        once.Run(new VUKContext());
        Assert.False(once.IsRunning);
        Assert.Equal(0.4f, InputWrapper.GetAxis("Horizontal"));

        // A global variable lets the value change after the start. Going from 0.1 to 0.9 before
        // the step shows that it is read again in the frame.
        ValueHolder.Globals["push"] = new FloatValue(0.1f);
        var flowing = Make<SetInputAxisAction>();
        flowing.axis = new StringValue("Vertical");
        flowing.value = new FloatValue(VUKTargetType.Global) { referenceName = "push" };
        flowing.continuous = true;
        flowing.Run(new VUKContext());
        Assert.True(flowing.IsRunning);
        Assert.False(flowing.IsInstant);
        ValueHolder.Globals["push"]!.SetGenericValue(new VUKContext(), 0.9f);
        EngineLoop.Step(Frame);
        Assert.Equal(0.9f, InputWrapper.GetAxis("Vertical"));
        flowing.Stop();
        // Stop ends the writing but leaves the last value, 0.9, in place.
        Assert.Equal(0.9f, InputWrapper.GetAxis("Vertical"));
        Assert.Null(flowing.cachedContext);
    }

    [Fact]
    public void Set_input_button_down_with_revert_holds_the_button_gives_the_press_edge_and_unsets_on_stop()
    {
        var action = Make<SetInputButtonAction>();
        action.button = new StringValue("Fire1");
        action.state = InputButtonState.Down;
        action.revertOnStop = true;
        action.Run(new VUKContext());
        Assert.True(action.IsRunning);
        Assert.False(action.IsInstant);
        // The held state is visible right after Run. The press edge shows after the next step and
        // lasts one frame, so it is true after the first step and false after the second.
        Assert.True(InputWrapper.GetButton("Fire1"));
        EngineLoop.Step(Frame);
        Assert.True(InputWrapper.GetButtonDown("Fire1"));
        EngineLoop.Step(Frame);
        Assert.False(InputWrapper.GetButtonDown("Fire1"));
        action.Stop();
        Assert.False(InputWrapper.GetButton("Fire1"));
        Assert.Null(action.cachedContext);
    }

    [Fact]
    public void Set_input_button_up_overrides_a_held_key_and_unset_gives_it_back()
    {
        Input.Manual.Press(KeyCode.LeftControl); // "Fire1"
        EngineLoop.Step(Frame);
        Assert.True(InputWrapper.GetButton("Fire1"));
        var up = Make<SetInputButtonAction>();
        up.button = new StringValue("Fire1");
        up.state = InputButtonState.Up;
        up.Run(new VUKContext());
        Assert.False(up.IsRunning);
        // The action has already ended, yet its override stays and wins over the key, which is
        // still held down.
        Assert.False(InputWrapper.GetButton("Fire1"));

        var unset = Make<SetInputButtonAction>();
        unset.button = new StringValue("Fire1");
        unset.state = InputButtonState.Unset;
        unset.Run(new VUKContext());
        // The key was never released, so removing the override brings the held state back.
        Assert.True(InputWrapper.GetButton("Fire1"));
    }
}
