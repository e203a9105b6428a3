/*
 * Drives a dropdown with simulated clicks and keys and checks its value, caption, change events
 * and list placement. The constructor builds one dropdown with three options on the rig's canvas
 * and steps the engine once, so that it is ready for input. Tests then act through UIRig or set
 * the value directly, and compare the recorded changes with the choices made.
 */
using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public sealed class DropdownTests
{
    private readonly UIRig rig = new();
    private readonly Dropdown dropdown;
    private readonly Text caption;
    private readonly List<int> changes = new();

    /// <summary>A 160×30 dropdown whose top edge is at y 500; its rows open below it, 30 high each.</summary>
    public DropdownTests()
    {
        var background = UIRig.Image("Dropdown", rig.Canvas, 100, 470, 160, 30);
        dropdown = background.GameObject.AddComponent<Dropdown>();
        caption = UIRig.Element<Text>("Label", background, 100, 470, 160, 30);
        dropdown.CaptionText = caption;
        dropdown.AddOptions(["Red", "Green", "Blue"]);
        // Added after the options, so the list holds only changes made by the test itself.
        dropdown.OnValueChanged.AddListener(changes.Add);
        EngineLoop.Step();
    }

    /// <summary>
    /// Centre of row i: the list hangs from the dropdown's bottom edge at 470 and a row is 30 high,
    /// so row 2 is at 470 - 15 - 60 = 395.
    /// </summary>
    private static Vector2 Row(int i) => new(150, 470 - 15 - 30 * i);

    [Fact]
    public void ChoosingARowSetsTheValueAndClosesTheList()
    {
        Assert.Equal("Red", caption.Value);
        // Half way up the dropdown, which spans y 470 to 500.
        UIRig.Click(new Vector2(150, 485));
        Assert.True(dropdown.IsExpanded);
        var labels = dropdown.List!.GetComponentsInChildren<Text>().Select(t => t.Value);
        Assert.Equal(["Red", "Green", "Blue"], labels);

        UIRig.Click(Row(2));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Blue", caption.Value);
        Assert.Equal([2], changes);
        // IsExpanded turns false with the click, but the list object is only checked to be gone
        // after another step.
        EngineLoop.Step();
        Assert.Null(GameObject.Find("Dropdown List"));
    }

    [Fact]
    public void ClickingOutsideTheListClosesItWithoutAChoice()
    {
        UIRig.Click(new Vector2(150, 485));
        UIRig.Click(new Vector2(700, 100));
        Assert.False(dropdown.IsExpanded);
        Assert.Empty(changes);
        // Closing by an outside click leaves the dropdown selected, so keys still go to it.
        Assert.Equal(dropdown.GameObject, rig.EventSystem.CurrentSelectedGameObject);
    }

    [Fact]
    public void KeysOpenTheListMoveThroughItAndChoose()
    {
        dropdown.Select();
        UIRig.Key(KeyCode.Return);
        Assert.True(dropdown.IsExpanded);
        // The list opens on the current value, Red, so one press down reaches Green, index 1.
        UIRig.Key(KeyCode.DownArrow);
        UIRig.Key(KeyCode.Return);
        Assert.Equal(1, dropdown.Value);
        Assert.False(dropdown.IsExpanded);

        UIRig.Key(KeyCode.Return);
        // Escape closes the reopened list without a choice, so changes still holds the single 1.
        UIRig.Key(KeyCode.Escape);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([1], changes);
    }

    /// <summary>
    /// Three options give the range 0 to 2: -1 rises to 0 and 7 falls to 2.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 2)]
    public void ValueIsClampedToTheOptions(int input, int expected)
    {
        dropdown.Value = input;
        Assert.Equal(expected, dropdown.Value);
    }

    [Fact]
    public void ReplacingTheOptionsUpdatesTheCaptionAndSettingTheSameValueIsSilent()
    {
        dropdown.Value = 1;
        // Setting the value it already has raises no second event.
        dropdown.Value = 1;
        Assert.Equal([1], changes);
        dropdown.ClearOptions();
        Assert.Equal("", caption.Value);
        dropdown.AddOptions([new OptionData("One"), new OptionData("Two")]);
        Assert.Equal("One", caption.Value);
        // Updates the caption but raises no event; clearing and refilling the options raised none
        // either.
        dropdown.SetValueWithoutNotify(1);
        Assert.Equal("Two", caption.Value);
        Assert.Equal([1], changes);
    }

    [Fact]
    public void AListThatWouldLeaveTheScreenOpensUpwards()
    {
        // The bottom edge is at y 20 and three rows need 90, so opening downwards would end at
        // -70. The list must start at the top edge instead, 20 + 30 = 50.
        var low = UIRig.Image("Low", rig.Canvas, 300, 20, 100, 30).GameObject.AddComponent<Dropdown>();
        low.AddOptions(["a", "b", "c"]);
        low.Show();
        var listRect = low.List!.GetComponent<RectTransform>()!.WorldRect;
        Assert.Equal(50f, listRect.Y, 3);
        Assert.Equal(90f, listRect.Height, 3);
    }
}
