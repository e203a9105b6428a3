/*
 * Drives sliders, toggles and buttons on a UIRig canvas by pointer, keys and code, and checks
 * their values, events and state colours. MakeSlider and MakeToggle place widgets at known pixels,
 * so the pointer positions in the tests follow from those rectangles. Changes made by code are
 * often checked at once, whereas changes that depend on the engine's update are checked after a
 * step, which the rig's input helpers already include. Tests that compare tints exactly set the
 * fade duration to zero, and one test covers the fade itself.
 */
using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public sealed class WidgetTests
{
    private readonly UIRig rig = new();

    /// <summary>
    /// The track covers x 100 to 300, so a pointer at x gives min + (x - 100) / 200 × (max - min).
    /// The fill has no width of its own, so the width it shows comes from its anchors.
    /// </summary>
    private Slider MakeSlider(float min, float max, bool whole)
    {
        var background = UIRig.Image("Slider", rig.Canvas, 100, 100, 200, 20);
        var slider = background.GameObject.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        var fill = UIRig.Image("Fill", background, 100, 100, 0, 20).RectTransform;
        slider.FillRect = fill;
        return slider;
    }

    [Fact]
    public void SliderFollowsADragAndFiresOncePerChange()
    {
        var slider = MakeSlider(0, 1, whole: false);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        UIRig.Press(new Vector2(150, 110));
        // (150 - 100) / 200 = 0.25: the press alone sets the value, before any movement.
        Assert.Equal(0.25f, slider.Value, 3);
        UIRig.MoveTo(new Vector2(200, 110));
        UIRig.MoveTo(new Vector2(200, 115)); // across the slider only: no change, no event
        UIRig.MoveTo(new Vector2(350, 110)); // past the end: clamped
        UIRig.MoveTo(new Vector2(400, 110));
        UIRig.Release(new Vector2(400, 110));

        // Three entries for six input frames: the sideways move, the move from 350 to 400 and the
        // release leave the value as it was and so fire nothing.
        Assert.Equal([0.25f, 0.5f, 1f], values);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void SliderWithWholeNumbersStepsAndTheFillFollows()
    {
        var slider = MakeSlider(0, 4, whole: true);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The press at 105 maps to 0.1 and rounds to 0, the starting value, so it fires nothing.
        // The end at 260 maps to 160 / 200 × 4 = 3.2 and rounds to 3.
        UIRig.Drag(new Vector2(105, 110), new Vector2(260, 110), steps: 8);

        Assert.Equal([1f, 2f, 3f], values.Distinct());
        // Together with the line above this rules out repeats: several frames fall on the same
        // whole number, but only the first of them may fire.
        Assert.Equal(values.Count, values.Distinct().Count());
        Assert.Equal(3f, slider.Value);
        EngineLoop.Step();
        Assert.Equal(new Vector2(0.75f, 1f), slider.FillRect!.AnchorMax);
        // Three quarters of the 200-pixel track.
        Assert.Equal(150f, slider.FillRect.Size.X, 3);
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(15f, 10f)]
    [InlineData(float.NaN, 3f)]
    public void SliderValueIsClampedAndNaNIgnored(float input, float expected)
    {
        var slider = MakeSlider(0, 10, whole: false);
        // Starts from a value that is neither limit, so an ignored NaN (still 3) can be told from
        // a clamped one (0 or 10).
        slider.Value = 3f;
        slider.Value = input;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void SliderChangedByCodeFiresAtOnceAndWithoutNotifyDoesNot()
    {
        var slider = MakeSlider(0, 1, whole: false);
        var count = 0;
        slider.OnValueChanged.AddListener(_ => count++);
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.SetValueWithoutNotify(0.7f);
        // Only the first assignment counts: the second repeats the current value, and the third
        // call changes it silently.
        Assert.Equal(1, count);
        Assert.Equal(0.7f, slider.Value);
    }

    [Fact]
    public void SliderReactsToArrowKeysWhenSelected()
    {
        var slider = MakeSlider(0, 1, whole: false);
        slider.Select();
        UIRig.Key(KeyCode.RightArrow);
        // One key press moves the value by a tenth of the 0 to 1 range.
        Assert.Equal(0.1f, slider.Value, 4);
        UIRig.Key(KeyCode.LeftArrow);
        // The first press left returns to 0 and this one would go below it, so the lower limit is
        // tested too.
        UIRig.Key(KeyCode.LeftArrow);
        Assert.Equal(0f, slider.Value);
    }

    private Toggle MakeToggle(string name, float x, ToggleGroup? group, bool on = false)
    {
        var toggle = UIRig.Image(name, rig.Canvas, x, 0, 50, 50).GameObject.AddComponent<Toggle>();
        // Set before the group is assigned, so a toggle can join while already on, which the group
        // then has to settle.
        toggle.IsOn = on;
        toggle.Group = group;
        return toggle;
    }

    [Fact]
    public void ToggleGroupKeepsExactlyOneOn()
    {
        var group = new GameObject("Group").AddComponent<ToggleGroup>();
        var a = MakeToggle("A", 0, group);
        var b = MakeToggle("B", 100, group);
        var c = MakeToggle("C", 200, group);
        EngineLoop.Step();
        // All three joined switched off; the group does not allow that, so after a step the first
        // one is on.
        Assert.Equal([a], group.ActiveToggles());

        var changes = new List<string>();
        // Attached after the step above, so the group's own initial choice is not recorded.
        foreach (var t in new[] { a, b, c }) t.OnValueChanged.AddListener(on => changes.Add(t.Name + "=" + on));

        UIRig.Click(new Vector2(125, 25));
        Assert.Equal([b], group.ActiveToggles());
        // The order matters: the toggle that loses its place is announced before the one that
        // takes it.
        Assert.Equal(["A=False", "B=True"], changes);

        // Clicking the one that is on cannot leave the group empty.
        changes.Clear();
        UIRig.Click(new Vector2(125, 25));
        Assert.True(b.IsOn);
        Assert.Empty(changes);

        c.IsOn = true;
        Assert.Equal([c], group.ActiveToggles());
    }

    [Fact]
    public void ToggleGroupThatAllowsSwitchOffCanBeEmpty()
    {
        var group = new GameObject("Group").AddComponent<ToggleGroup>();
        group.AllowSwitchOff = true;
        var a = MakeToggle("A", 0, group, on: true);
        var b = MakeToggle("B", 100, group, on: true);
        // B joined while on and displaced A without a step being needed.
        Assert.Equal([b], group.ActiveToggles());
        b.IsOn = false;
        Assert.False(group.AnyTogglesOn());
        // Switching B off does not bring back A, which it had displaced.
        Assert.False(a.IsOn);
    }

    [Fact]
    public void ToggleShowsItsCheckMarkOnlyWhileOn()
    {
        var toggle = MakeToggle("T", 0, null);
        var check = UIRig.Image("Check", toggle, 0, 0, 50, 50);
        toggle.Graphic = check;
        // The mark is hidden as soon as it is assigned, because the toggle is off at that moment.
        Assert.Equal(0f, check.DrawColor.A);
        UIRig.Click(new Vector2(25, 25));
        Assert.True(toggle.IsOn);
        Assert.Equal(1f, check.DrawColor.A);
    }

    [Fact]
    public void NonInteractableSelectablesIgnoreClicksAndShowDisabled()
    {
        var image = UIRig.Image("Button", rig.Canvas, 0, 0, 100, 100);
        var button = image.GameObject.AddComponent<Button>();
        button.Colors.FadeDuration = 0f;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var group = image.GameObject.AddComponent<CanvasGroup>();
        // The flag sits on the CanvasGroup, not on the button, so the button must take its
        // disabled state from the group.
        group.Interactable = false;
        EngineLoop.Step();
        UIRig.Click(new Vector2(50, 50));
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        Assert.Equal(button.Colors.DisabledColor, image.TintColor);

        group.Interactable = true;
        EngineLoop.Step();
        // The pointer still rests at (50, 50) from the ignored click, so the button lights up
        // without a new movement.
        Assert.Equal(SelectionState.Highlighted, button.CurrentSelectionState);
        UIRig.Press(new Vector2(50, 50));
        Assert.Equal(button.Colors.PressedColor, image.TintColor);
        UIRig.Release(new Vector2(50, 50));
        // One click in total: the one made while disabled was neither counted nor kept for later.
        Assert.Equal(1, clicks);
        Assert.Equal(rig.EventSystem.CurrentSelectedGameObject, image.GameObject);
    }

    [Fact]
    public void SelectedButtonStillLightsUpUnderThePointer()
    {
        var image = UIRig.Image("Button", rig.Canvas, 0, 0, 100, 100);
        var button = image.GameObject.AddComponent<Button>();
        button.Colors.FadeDuration = 0f;
        EngineLoop.Step();
        UIRig.Click(new Vector2(50, 50));
        Assert.Equal(rig.EventSystem.CurrentSelectedGameObject, image.GameObject);
        // Selected and hovered at once, the button shows the hover state; the selected state
        // appears only when the pointer leaves.
        Assert.Equal(SelectionState.Highlighted, button.CurrentSelectionState);
        Assert.Equal(button.Colors.HighlightedColor, image.TintColor);

        UIRig.MoveTo(new Vector2(400, 400));
        Assert.Equal(SelectionState.Selected, button.CurrentSelectionState);
        Assert.Equal(button.Colors.SelectedColor, image.TintColor);
        UIRig.MoveTo(new Vector2(50, 50));
        Assert.Equal(SelectionState.Highlighted, button.CurrentSelectionState);
    }

    [Fact]
    public void StateTintFadesOverUnscaledTime()
    {
        var image = UIRig.Image("Button", rig.Canvas, 0, 0, 100, 100);
        var button = image.GameObject.AddComponent<Button>();
        button.Colors.FadeDuration = 0.5f;
        button.Colors.PressedColor = Color.Black;
        // Stops scaled time, so a fade that still progresses must be running on unscaled time.
        Time.TimeScale = 0f;
        UIRig.Press(new Vector2(50, 50));
        EngineLoop.Advance(0.25);
        var midway = image.TintColor.R;
        // 0.25 + 0.3 exceeds the duration of 0.5, so the fade must have ended on exactly the
        // pressed colour.
        EngineLoop.Advance(0.3);
        Assert.InRange(midway, 0.01f, 0.99f);
        Assert.Equal(Color.Black, image.TintColor);
    }
}
