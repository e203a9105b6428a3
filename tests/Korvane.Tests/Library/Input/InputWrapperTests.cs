/*
 * Pins down how simulated buttons and axes from InputWrapper mix with the engine's physical input.
 * Setting a button changes the held state and the axis at once, while the down or up edge shows in
 * the next frame, so the tests step the engine between a change and an edge check. Jump is read
 * through one helper as held, down, up and axis, and the constructor's reset drops overrides left
 * by an earlier test.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Library.Input;

public sealed class InputWrapperTests
{
    // "Jump" is the Space key in the default input table.
    private const string Jump = "Jump";

    public InputWrapperTests()
    {
        EngineLoop.Reset();
        // Nine frames, so that the next step is frame 10, which a test asserts before it starts.
        EngineLoop.RunFrames(9);
    }

    private static (bool Held, bool Down, bool Up, float Axis) Read() =>
        (InputWrapper.GetButton(Jump), InputWrapper.GetButtonDown(Jump), InputWrapper.GetButtonUp(Jump), InputWrapper.GetAxis(Jump));

    private static void Physical(bool held)
    {
        Engine.Input.Manual.SetKey(KeyCode.Space, held);
        EngineLoop.Step();
    }

    [Fact]
    public void A_simulated_press_is_held_at_once_and_goes_down_only_in_the_next_frame()
    {
        EngineLoop.Step();
        Assert.Equal(10, Time.FrameCount);
        InputWrapper.SetButton(Jump, true);
        Assert.Equal((true, false, false, 1f), Read());
        EngineLoop.Step();
        Assert.Equal((true, true, false, 1f), Read());
        EngineLoop.Step();
        Assert.Equal((true, false, false, 1f), Read());

        // Pressing again while the override already says pressed records a new edge: the physical button is up.
        InputWrapper.SetButton(Jump, true);
        EngineLoop.Step();
        Assert.True(InputWrapper.GetButtonDown(Jump));
    }

    [Fact]
    public void Edges_are_judged_against_the_physical_button_not_the_previous_override()
    {
        // The press edge belongs to the frame that Physical steps. The override then says pressed
        // while the key is held already, so no new edge follows.
        Physical(true);
        InputWrapper.SetButton(Jump, true);
        EngineLoop.Step();
        Assert.Equal((true, false, false, 1f), Read());

        InputWrapper.SetButton(Jump, false);
        EngineLoop.Step();
        Assert.Equal((false, false, true, 0f), Read());

        // Released while the physical button is up: no edge of its own, the engine's edges still come through.
        Physical(false);
        Assert.True(InputWrapper.GetButtonUp(Jump));
        InputWrapper.SetButton(Jump, false);
        EngineLoop.Step();
        Assert.Equal((false, false, false, 0f), Read());
    }

    [Fact]
    public void Unsetting_a_button_jumps_to_the_physical_state_with_the_edge_that_implies()
    {
        InputWrapper.SetButton(Jump, true);
        EngineLoop.Step();
        InputWrapper.UnsetButton(Jump);
        EngineLoop.Step();
        Assert.Equal((false, false, true, 0f), Read());

        Physical(true);
        EngineLoop.Step();
        // This release is judged against the held key as an up edge, but unsetting goes from
        // released back to held and leaves a down edge in its place.
        InputWrapper.SetButton(Jump, false);
        InputWrapper.UnsetButton(Jump);
        EngineLoop.Step();
        Assert.Equal((true, true, false, 1f), Read());

        // With no button override nothing new is recorded, but the old edges and the axis override go.
        InputWrapper.SetButton(Jump, false);
        InputWrapper.UnsetButton(Jump);
        InputWrapper.SetAxis(Jump, 0.5f);
        InputWrapper.UnsetButton(Jump);
        EngineLoop.Step();
        // The axis reads the key's 1, not the 0.5 override, and the down edge from the set and
        // unset pair is gone.
        Assert.Equal((true, false, false, 1f), Read());
    }

    [Fact]
    public void Axis_overrides_answer_until_unset_and_make_no_button_state()
    {
        InputWrapper.SetAxis("Horizontal", 0.5f);
        EngineLoop.Step();
        Assert.Equal(0.5f, InputWrapper.GetAxis("Horizontal"));
        InputWrapper.UnsetAxis("Horizontal");
        Assert.Equal(0f, InputWrapper.GetAxis("Horizontal"));

        InputWrapper.SetAxis(Jump, 0.5f);
        Assert.False(InputWrapper.GetButton(Jump));
        InputWrapper.SetButton(Jump, false);
        // Setting the button replaced the 0.5 with the 0 of a released button.
        Assert.Equal(0f, InputWrapper.GetAxis(Jump));
    }

    [Fact]
    public void Names_are_case_sensitive_and_an_engine_reset_clears_the_overrides()
    {
        InputWrapper.SetButton(Jump, true);
        Assert.False(InputWrapper.GetButton("jump"));
        EngineLoop.Reset();
        Assert.False(InputWrapper.GetButton(Jump));
    }
}
