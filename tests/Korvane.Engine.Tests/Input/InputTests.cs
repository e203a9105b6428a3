/*
 * Exercises keyboard, mouse, axis and simulated touch input through a manual source. Tests queue
 * changes on the source, EngineLoop.Step takes them in during its input phase, and the Input
 * queries then answer for that frame, so a Step must come between a change and its check. The axis
 * tests pass an explicit frame time to Step, which lets their ramp values be worked out by hand.
 * Other tests replace the axis table, from code, parsed JSON or a project, and check that a bad
 * table leaves the old one in place.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Input;

using Input = Korvane.Engine.Input;

public sealed class InputTests
{
    private readonly ManualInputSource source;

    public InputTests()
    {
        EngineLoop.Reset();
        // Must be read after Reset, which replaces the source; changes made on an older one would
        // not reach Input.
        source = Input.Manual;
    }

    [Fact]
    public void KeyEdgesLastExactlyOneFrame()
    {
        source.Press(KeyCode.Space);
        Assert.False(Input.GetKey(KeyCode.Space)); // not seen before the frame's input phase
        EngineLoop.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        Assert.True(Input.AnyKey);
        Assert.True(Input.AnyKeyDown);
        // The key is still held but nothing new happened, so the down edge clears while GetKey
        // stays true.
        EngineLoop.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        Assert.False(Input.AnyKeyDown);
        source.Release(KeyCode.Space);
        EngineLoop.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.False(Input.AnyKey);
        EngineLoop.Step();
        Assert.False(Input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void ScriptsInUpdateSeeTheEdgeOfTheirFrame()
    {
        var probe = new GameObject("probe").AddComponent<DownProbe>();
        // This empty frame comes before the press, so the button goes down in frame 2. Three more
        // frames run, but the probe may record only that one.
        EngineLoop.Step();
        source.PressMouseButton(1);
        EngineLoop.RunFrames(3);
        Assert.Equal(new[] { 2 }, probe.DownFrames);
    }

    private sealed class DownProbe : Behaviour
    {
        public readonly List<int> DownFrames = new();
        protected internal override void Update()
        {
            if (Input.GetMouseButtonDown(1)) DownFrames.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void MouseButtonsAreKeysToo()
    {
        source.PressMouseButton(0);
        EngineLoop.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetKeyDown(KeyCode.Mouse0));
        Assert.True(Input.GetButtonDown("Fire1"));
        Assert.False(Input.GetMouseButton(1));
        // Button numbers outside the range read as not held and do not throw.
        Assert.False(Input.GetMouseButton(-1));
        Assert.False(Input.GetMouseButton(99));
        source.ReleaseMouseButton(0);
        EngineLoop.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.True(Input.GetButtonUp("Fire1"));
        Assert.False(Input.GetButton("Fire1"));
    }

    [Fact]
    public void PointerScrollAndTypedTextAreFrameValues()
    {
        source.PointerPosition = new Vector2(100, 50);
        // Gives the pointer a known starting position, so the next frame's movement is exactly
        // (30, -10).
        EngineLoop.Step();
        source.PointerPosition = new Vector2(130, 40);
        source.Scroll(new Vector2(0, 2));
        source.Type("hi");
        EngineLoop.Step();
        Assert.Equal(new Vector3(130, 40, 0), Input.MousePosition);
        Assert.Equal(new Vector2(0, 2), Input.MouseScrollDelta);
        Assert.Equal("hi", Input.InputString);
        // The default mouse axes scale movement by 0.1: 30 becomes 3 and -10 becomes -1.
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, Input.GetAxis("Mouse Y"), 4);
        EngineLoop.Step();
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
        Assert.Equal("", Input.InputString);
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void AxisRampsWithSensitivityAndFallsWithGravity()
    {
        Input.ConfigureAxes([new InputAxis { Name = "Move", PositiveButton = KeyCode.D, NegativeButton = KeyCode.A, Sensitivity = 3f, Gravity = 2f, DeadZone = 0.001f }]);
        source.Press(KeyCode.D);
        EngineLoop.Step(0.1f);
        // Sensitivity 3 for 0.1 s gives 0.3, while the raw value jumps to 1 at once. The 0.5 s
        // step below would add another 1.5 and is cut off at 1.
        Assert.Equal(0.3f, Input.GetAxis("Move"), 4);
        Assert.Equal(1f, Input.GetAxisRaw("Move"));
        EngineLoop.Step(0.1f);
        Assert.Equal(0.6f, Input.GetAxis("Move"), 4);
        EngineLoop.Step(0.5f);
        Assert.Equal(1f, Input.GetAxis("Move"), 4); // capped
        source.Release(KeyCode.D);
        EngineLoop.Step(0.1f);
        // With no button held, gravity 2 for 0.1 s takes 0.2 off the full 1.
        Assert.Equal(0.8f, Input.GetAxis("Move"), 4);
        Assert.Equal(0f, Input.GetAxisRaw("Move"));
        // A whole second of gravity would take off 2, but the value stops at zero and does not
        // cross to the other side.
        EngineLoop.Step(1f);
        Assert.Equal(0f, Input.GetAxis("Move"));
    }

    [Fact]
    public void AxisRunsOnUnscaledTime()
    {
        // Scaled time now stands still, so the 0.3 below can only come from the real 0.1 s step at
        // the default sensitivity of 3.
        Time.TimeScale = 0f;
        source.Press(KeyCode.RightArrow);
        EngineLoop.Step(0.1f);
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 4);
    }

    [Theory]
    [InlineData(true, 0.3f)]   // snap: jumps to 0, then ramps the other way
    [InlineData(false, -0.3f)] // no snap: ramps up from -0.6
    public void OppositeDirectionSnapsOnlyWhenAsked(bool snap, float expected)
    {
        Input.ConfigureAxes([new InputAxis { Name = "Move", PositiveButton = KeyCode.D, NegativeButton = KeyCode.A, Sensitivity = 3f, Gravity = 3f, Snap = snap }]);
        source.Press(KeyCode.A);
        EngineLoop.Step(0.2f);
        Assert.Equal(-0.6f, Input.GetAxis("Move"), 4);
        // Both changes fall in the same frame, so the axis never sees a frame without a direction
        // and gravity has no part in the result.
        source.Release(KeyCode.A);
        source.Press(KeyCode.D);
        EngineLoop.Step(0.1f);
        Assert.Equal(expected, Input.GetAxis("Move"), 4);
    }

    [Fact]
    public void DeadZoneAndInvertApply()
    {
        Input.ConfigureAxes([new InputAxis { Name = "Look", PositiveButton = KeyCode.W, Sensitivity = 1f, Gravity = 1f, DeadZone = 0.2f, Invert = true }]);
        source.Press(KeyCode.W);
        EngineLoop.Step(0.1f);
        Assert.Equal(0f, Input.GetAxis("Look")); // -0.1 is inside the dead zone
        // The ramp kept building while it read as zero: 0.1 + 0.2 = 0.3, then inverted. The dead
        // zone hides small values but does not subtract from larger ones.
        EngineLoop.Step(0.2f);
        Assert.Equal(-0.3f, Input.GetAxis("Look"), 4);
        Assert.Equal(-1f, Input.GetAxisRaw("Look"));
    }

    [Fact]
    public void EntriesSharingANameCombine()
    {
        source.Press(KeyCode.LeftArrow);
        source.Press(KeyCode.D);
        EngineLoop.Step(0.1f);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal")); // both directions of one entry cancel
        // Only the button of the second entry is pressed below, so a lookup that stopped at the
        // first "Act" would miss it.
        Input.ConfigureAxes([
            new InputAxis { Name = "Act", PositiveButton = KeyCode.E },
            new InputAxis { Name = "Act", PositiveButton = KeyCode.Mouse1 },
        ]);
        source.PressMouseButton(1);
        EngineLoop.Step();
        Assert.True(Input.GetButtonDown("Act"));
        Assert.Equal(1f, Input.GetAxis("Act"));
    }

    [Fact]
    public void UnknownNamesLogAnErrorAndReadAsNothing()
    {
        using var log = EngineLog.Capture();
        Assert.Equal(0f, Input.GetAxis("Nope"));
        Assert.False(Input.GetButton("Nope2"));
        // A null name counts as unknown: it logs the third error and returns 0 instead of
        // throwing.
        Assert.Equal(0f, Input.GetAxisRaw(null!));
        Assert.Equal(3, log.Entries.Count(e => e.Severity == LogSeverity.Error));
        Assert.True(log.Contains("\"Nope\" is not set up"));
        Assert.True(log.Contains("\"Nope2\""));
    }

    [Fact]
    public void DefaultTableHasTheStandardNames()
    {
        foreach (var name in new[] { "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Jump", "Fire1", "Fire2", "Fire3", "Submit", "Cancel" })
            Assert.True(Input.HasAxis(name), name);
    }

    [Fact]
    public void TableIsReadFromProjectSettings()
    {
        var settings = (object?[])Json.Parse("""
            [ { "name": "Dash", "positive": "left shift", "altPositive": "mouse 1", "gravity": 5, "sensitivity": 5.5, "dead": 0.01, "snap": true },
              { "name": "Turn", "type": "mouse", "axis": 0, "sensitivity": 0.5, "invert": true } ]
            """)!;
        // Replaces the whole table and does not merge into it, which is why "Horizontal" is gone
        // afterwards. The order of the array is kept, so "Dash" is entry 0.
        Input.ConfigureAxes(settings.Cast<IReadOnlyDictionary<string, object?>>());
        var dash = Input.Axes[0];
        Assert.Equal(KeyCode.LeftShift, dash.PositiveButton);
        Assert.Equal(KeyCode.Mouse1, dash.AltPositiveButton);
        Assert.Equal(5.5f, dash.Sensitivity);
        Assert.True(dash.Snap);
        Assert.False(Input.HasAxis("Horizontal"));
        source.PointerPosition = new Vector2(10, 0);
        EngineLoop.Step();
        source.PointerPosition = new Vector2(20, 0);
        EngineLoop.Step();
        // The last frame moved the pointer by 10; times 0.5 and inverted, that is -5.
        Assert.Equal(-5f, Input.GetAxis("Turn"), 4);
    }

    [Fact]
    public void TheCurrentProjectsInputSectionReplacesTheTable()
    {
        using var project = new Scenes.TestProject();
        project.ExtraProjectKeys = """, "input": { "axes": [ { "name": "Throttle", "positive": "w", "sensitivity": 2, "gravity": 2 } ] }""";
        project.Open();
        source.Press(KeyCode.W);
        EngineLoop.Step(0.25f);
        // Sensitivity 2 for 0.25 s gives 0.5, which shows that the values from the project are in
        // use.
        Assert.Equal(0.5f, Input.GetAxis("Throttle"), 4);
        Assert.False(Input.HasAxis("Jump"));
    }

    [Fact]
    public void ABadInputSectionIsReportedAndTheDefaultsStay()
    {
        using var project = new Scenes.TestProject();
        // Here the section is a bare array, while the test above wraps it in "axes". The reported
        // path follows the bare form: $.input[0].positive.
        project.ExtraProjectKeys = """, "input": [ { "name": "Throttle", "positive": "nope" } ]""";
        project.Open();
        // Capturing starts after Open, so the report has to be made during the following Step.
        using var log = EngineLog.Capture();
        EngineLoop.Step();
        Assert.True(log.Contains("project.json: $.input[0].positive"));
        Assert.True(Input.HasAxis("Jump"));
    }

    [Theory]
    [InlineData("""{ "name": "X", "positive": "banana" }""", "input[0].positive")]
    [InlineData("""{ "name": "X", "positive": "42" }""", "input[0].positive")]
    [InlineData("""{ "name": "X", "gravity": "fast" }""", "input[0].gravity")]
    [InlineData("""{ "name": "X", "type": "joystick" }""", "input[0].type")]
    [InlineData("""{ "positive": "a" }""", "input[0].name")]
    public void BadTableEntriesNameTheField(string entry, string field)
    {
        var dictionary = Json.ParseObject(entry);
        // The second argument is the prefix for the path in the message, giving
        // "input[0].positive". The "42" row matters because .NET enum parsing accepts numeric
        // text, while a key must be given by name.
        var error = Assert.Throws<FormatException>(() => Input.ConfigureAxes([dictionary], "input"));
        Assert.Contains(field, error.Message);
        Assert.True(Input.HasAxis("Horizontal")); // a failed load keeps the old table
    }

    [Fact]
    public void TouchIsSimulatedFromTheMouseOnlyWhenAsked()
    {
        source.PressMouseButton(0);
        EngineLoop.Step();
        Assert.Equal(0, Input.TouchCount);
        Input.SimulateTouchWithMouse = true;
        // The button was already down when simulation was switched on. Releasing it for a frame
        // lets the next press begin a fresh touch.
        source.ReleaseMouseButton(0);
        EngineLoop.Step();
        source.PointerPosition = new Vector2(5, 5);
        source.PressMouseButton(0);
        EngineLoop.Step();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        source.PointerPosition = new Vector2(9, 5);
        EngineLoop.Step();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        // The pointer went from (5, 5) to (9, 5) since the previous frame.
        Assert.Equal(new Vector2(4, 0), Input.GetTouch(0).DeltaPosition);
        source.ReleaseMouseButton(0);
        EngineLoop.Step();
        // An ended touch stays listed for the frame of its release and is gone in the next, when
        // asking for index 0 throws.
        Assert.Equal(TouchPhase.Ended, Input.Touches[0].Phase);
        EngineLoop.Step();
        Assert.Equal(0, Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void ResetForgetsHeldKeys()
    {
        source.Press(KeyCode.W);
        EngineLoop.Step();
        // W is never released, so only the reset can explain why it reads as up after the next
        // Step.
        EngineLoop.Reset();
        EngineLoop.Step();
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.NotSame(source, Input.Source);
    }
}
