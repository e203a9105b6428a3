/*
 * Drives an on-screen stick with simulated presses, drags and releases, and reads the outcome from
 * the input axes and the knob's position. The constructor resets the engine, whose axis values are
 * shared state, and creates the canvas. Pad then builds the pad and knob, Stick puts the component
 * on one of them, and pointer calls follow. The last tests let an action find both elements by
 * name and install the stick instead, and check what its run and stop leave behind.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Movement;
using Korvane.Tests.UI;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Movement;

/// <summary>The on-screen stick through the real event system and the engine's manual input source, and the action that installs it.</summary>
public sealed class VirtualJoystickTests
{
    /// <summary>
    /// Half of this, 100, is the distance from the pad's centre at which an axis reaches 1.
    /// </summary>
    private const float Size = 200f;
    private readonly Canvas canvas;

    public VirtualJoystickTests()
    {
        EngineLoop.Reset();
        canvas = WidgetFixture.Screen();
    }

    /// <summary>A 200 × 200 pad whose lower-left corner is at (100, 100), with a 40 × 40 knob anchored at its centre.</summary>
    private (RectTransform Pad, RectTransform Knob) Pad(Vector2 pivot, float width = Size)
    {
        var pad = new GameObject("Pad");
        pad.Transform.SetParent(canvas.Transform, false);
        var rect = pad.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = pivot;
        rect.SizeDelta = new Vector2(width, Size);
        // The anchor is the canvas's lower-left corner and the position is that of the pivot, so
        // pivot × size is added to keep the pad's corner at (100, 100) for any pivot. With pivot
        // (1, 1) the sum is (300, 300). Subtracting the canvas minimum turns the screen point into
        // an offset from that corner.
        rect.AnchoredPosition = new Vector2(100, 100) + pivot * new Vector2(width, Size) - canvas.GetComponent<RectTransform>()!.WorldRect.Min;
        pad.AddComponent<Image>();
        var knob = new GameObject("Knob");
        knob.Transform.SetParent(pad.Transform, false);
        var knobRect = knob.AddComponent<RectTransform>();
        // Anchors and pivot at the centre make an anchored position of zero mean the middle of the
        // pad.
        knobRect.AnchorMin = knobRect.AnchorMax = knobRect.Pivot = new Vector2(0.5f);
        knobRect.SizeDelta = new Vector2(40, 40);
        knob.AddComponent<Image>();
        EngineLoop.Step();
        return (rect, knobRect);
    }

    /// <summary>
    /// The stick reacts to pointer events on the object it is added to, which is the knob except in
    /// the test that has none. An amount of 0.5 lets the knob travel half the pad's size at full
    /// deflection.
    /// </summary>
    private static VirtualJoystick Stick(RectTransform? pad, RectTransform? knob, GameObject on, float amount = 0.5f)
    {
        var stick = on.AddComponent<VirtualJoystick>();
        stick.container = pad;
        stick.joystick = knob;
        stick.horizontalAxis = "Horizontal";
        stick.verticalAxis = "Vertical";
        stick.movementAmount = amount;
        return stick;
    }

    private static Vector2 Axes() => new(InputWrapper.GetAxis("Horizontal"), InputWrapper.GetAxis("Vertical"));

    /// <summary>
    /// A NaN in either vector also fails here, because comparing a NaN distance with the tolerance
    /// gives false.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, "expected " + expected + " but read " + actual);

    private static Vector2 PadCentre(float width = Size) => new(100 + width / 2, 200);

    /// <summary>
    /// An axis is the pointer's offset from the pad's centre divided by 100, and the pair is
    /// shortened to length 1 when longer. The corner (300, 300) gives (1, 1) and so 0.7071 each; x
    /// = 700 gives 5 and so 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 200f, 200f, 0f, 0f)]             // pivot 0, the centre
    [InlineData(0f, 0f, 300f, 300f, 0.7071f, 0.7071f)]   // the top-right corner: the diagonal at length 1
    [InlineData(1f, 1f, 200f, 200f, 0f, 0f)]             // pivot 1, the centre
    [InlineData(1f, 1f, 100f, 200f, -1f, 0f)]            // pivot 1, the left edge
    [InlineData(0.5f, 0f, 200f, 200f, -1f, 0f)]          // a centred pivot counts as 0: the centre reads −1
    [InlineData(0f, 0f, 700f, 200f, 1f, 0f)]             // far outside: the direction, at length 1
    public void Pressing_the_knob_and_dragging_maps_the_pointer_onto_the_pads_axes(float px, float py, float toX, float toY, float h, float v)
    {
        var (pad, knob) = Pad(new Vector2(px, py));
        Stick(pad, knob, knob.GameObject);
        // The press has to land on the knob, which carries the stick; the move after it then
        // counts as a drag, even far outside the pad.
        WidgetFixture.Pointer(PadCentre(), press: true);
        WidgetFixture.Pointer(new Vector2(toX, toY));
        Near(new Vector2(h, v), Axes());
        Near(new Vector2(h, v) * Size * 0.5f, knob.AnchoredPosition);
        Assert.True(knob.AnchoredPosition.Length() <= Size * 0.5f + 1e-3f);
    }

    /// <summary>
    /// An offset of 10 stays within the knob's half width of 20 and reads as 10 / 100 = 0.1,
    /// without any move following the press.
    /// </summary>
    [Fact]
    public void Pointer_down_alone_writes_the_axes_as_a_drag_would()
    {
        var (pad, knob) = Pad(Vector2.Zero);
        Stick(pad, knob, knob.GameObject);
        WidgetFixture.Pointer(PadCentre() + new Vector2(10, -10), press: true); // still on the knob
        Near(new Vector2(0.1f, -0.1f), Axes());
    }

    [Fact]
    public void Release_unsets_both_axes_even_those_set_by_someone_else_and_recentres_the_knob()
    {
        var (pad, knob) = Pad(Vector2.Zero);
        Stick(pad, knob, knob.GameObject);
        InputWrapper.SetAxis("Horizontal", 0.3f);
        InputWrapper.SetAxis("Vertical", -0.3f);
        WidgetFixture.Pointer(PadCentre(), press: true);
        WidgetFixture.Pointer(new Vector2(300, 200));
        Near(new Vector2(1, 0), Axes());
        WidgetFixture.Pointer(new Vector2(300, 200), press: false);
        // The 0.3 and -0.3 set before the press do not come back: release clears the axes and does
        // not restore earlier values.
        Near(Vector2.Zero, Axes()); // the engine's own axes, at rest
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
        // A key tells an unset axis from one set to 0, since a stored 0 would keep hiding the
        // keyboard.
        Input.Manual.Press(KeyCode.D);
        EngineLoop.Step();
        Assert.True(InputWrapper.GetAxis("Horizontal") > 0f); // the keys reach the axis again
    }

    [Fact]
    public void A_pad_of_zero_width_reads_0_on_that_axis_and_writes_nothing_that_is_not_finite()
    {
        var (pad, knob) = Pad(Vector2.Zero, width: 0f);
        Stick(pad, knob, knob.GameObject);
        // The knob keeps its own 40 × 40 size, so the press at x = 100 hits it although the pad
        // has no width. The drag then gives 50 / 100 = 0.5 on the vertical axis, while the
        // horizontal one must not divide by zero.
        WidgetFixture.Pointer(PadCentre(0f), press: true);
        WidgetFixture.Pointer(PadCentre(0f) + new Vector2(50, 50));
        var axes = Axes();
        Assert.Equal(0f, axes.X);
        Assert.Equal(0.5f, axes.Y, 3);
        Assert.True(float.IsFinite(knob.AnchoredPosition.X) && float.IsFinite(knob.AnchoredPosition.Y));
    }

    [Fact]
    public void A_pad_so_narrow_that_the_division_overflows_keeps_the_direction_and_writes_finite_axes()
    {
        // 50 / 1e-40 is beyond a float: the axis must not come out as infinity, nor NaN after normalising.
        var (pad, knob) = Pad(Vector2.Zero, width: 1e-40f);
        Stick(pad, knob, knob.GameObject);
        WidgetFixture.Pointer(PadCentre(0f), press: true);
        WidgetFixture.Pointer(PadCentre(0f) + new Vector2(50, 0));
        Near(new Vector2(1, 0), Axes());
        // The knob moves by axis × width × 0.5, so at this width it stays practically at the
        // centre, but the product must still be a finite number.
        Assert.True(float.IsFinite(knob.AnchoredPosition.X) && float.IsFinite(knob.AnchoredPosition.Y));
    }

    [Fact]
    public void Without_a_container_the_stick_does_nothing_and_without_a_knob_it_still_writes_the_axes()
    {
        var (pad, knob) = Pad(Vector2.Zero);
        Stick(null, knob, knob.GameObject);
        using var log = EngineLog.Capture();
        // Press, drag and release all go through the stick without a container, and the log stays
        // open to catch an exception logged by any of them.
        WidgetFixture.Pointer(PadCentre() + new Vector2(10, 0), press: true);
        WidgetFixture.Pointer(PadCentre() + new Vector2(60, 0));
        WidgetFixture.Pointer(PadCentre() + new Vector2(60, 0), press: false);
        Assert.Empty(log.Errors);
        Near(Vector2.Zero, Axes());
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);

        EngineObject.Destroy(knob.GameObject);
        // The step lets the destruction of the old knob and its stick finish before the pad gets a
        // stick of its own.
        EngineLoop.Step();
        Stick(pad, null, pad.GameObject);
        // The pad's right edge is 100 from its centre, so the press by itself gives a full 1.
        WidgetFixture.Pointer(new Vector2(300, 200), press: true);
        Near(new Vector2(1, 0), Axes());
        Assert.Empty(log.Errors);
    }

    // --- the action that installs it ---

    private VirtualJoystickControllerAction Installer(string knob = "Knob", string pad = "Pad")
    {
        // The action looks its elements up by name, so Pad has to build them before a run. The
        // movement amount is left at its default, which the run test relies on.
        var runner = new GameObject("Runner");
        var action = new GameObject("Install Stick").AddComponent<VirtualJoystickControllerAction>();
        action.Transform.SetParent(runner.Transform, false);
        action.joystick = new VUKTarget(VUKTargetType.Named, knob);
        action.container = new VUKTarget(VUKTargetType.Named, pad);
        action.horizontalAxis = new StringValue("Horizontal");
        action.verticalAxis = new StringValue("Vertical");
        return action;
    }

    /// <summary>
    /// The rows cover a name that does not exist, an object that exists without a RectTransform as
    /// knob, and the same object as container.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "Pad", "No Joystick or it is not a UI element!")]
    [InlineData("Plain", "Pad", "No Joystick or it is not a UI element!")]
    [InlineData("Knob", "Plain", "No Container or it is not a UI element!")]
    public void The_installer_warns_when_either_element_is_missing_and_stays_running(string knob, string pad, string message)
    {
        Pad(Vector2.Zero);
        new GameObject("Plain");
        var action = Installer(knob, pad);
        using var log = EngineLog.Capture();
        action.Run(new VUKContext());
        var warning = Assert.Single(log.Warnings);
        Assert.Equal((message, (EngineObject?)action.GameObject), (warning.Message, warning.Context));
        Assert.True(action.IsRunning);
        // Even in the row where the knob itself is valid, a bad container leaves no stick on it.
        Assert.Null(GameObject.Find("Knob")!.GetComponent<VirtualJoystick>());
    }

    [Fact]
    public void Each_run_installs_a_fresh_stick_and_each_stop_destroys_it()
    {
        var (pad, knob) = Pad(Vector2.Zero);
        var action = Installer();
        Assert.Equal(0.3f, action.movementAmount.value);
        action.Run(new VUKContext());
        var first = knob.GetComponent<VirtualJoystick>()!;
        Assert.Equal(("Horizontal", "Vertical", 0.3f), (first.horizontalAxis, first.verticalAxis, first.movementAmount));
        Assert.Same(pad, first.container);
        Assert.Same(knob, first.joystick);
        Assert.False(action.IsInstant);

        action.Stop();
        Assert.True(first.IsDestroyed);
        action.Run(new VUKContext());
        var second = action.component!;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
        // Stepping first lets the destroyed stick leave the object, so that the count below finds
        // the new one alone.
        EngineLoop.Step();
        Assert.Same(second, Assert.Single(knob.GameObject.GetComponents<VirtualJoystick>()));

        WidgetFixture.Pointer(PadCentre(), press: true);
        WidgetFixture.Pointer(new Vector2(300, 200));
        Near(new Vector2(1, 0), Axes());
        // The default amount of 0.3 limits the knob to 200 × 0.3 = 60, while the axis still
        // reaches the full 1.
        Near(new Vector2(Size * 0.3f, 0), knob.AnchoredPosition);
    }
}
