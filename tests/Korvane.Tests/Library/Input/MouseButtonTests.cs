/*
 * Covers the mouse button trigger, with its check at start, its user interface filter and its
 * validation, and the mouse button condition. Hold sets a button on the manual input and steps one
 * frame, so an edge is in the journal as soon as Hold returns. Listen fills the trigger's settings
 * before starting it; the validation and condition tests never start the trigger.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Tests.Library.Triggers;
using Korvane.Tests.Runtime.Containers;
using Korvane.Tests.UI;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Library.Input;

public sealed class MouseButtonTests
{
    private readonly GameObject owner;
    private readonly MouseButtonTrigger trigger;
    private readonly Journal journal = new();

    public MouseButtonTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("Owner");
        trigger = Tree.Add<MouseButtonTrigger>(owner, "mouse");
    }

    private void Listen(int button, PressType direction, MouseUIInteractionType ui = MouseUIInteractionType.Any)
    {
        trigger.button = new IntegerValue(button);
        trigger.direction = new PressTypeValue(direction);
        trigger.uiInteractionType = ui;
        trigger.StartListening(new VUKContext(owner), journal.Hear);
    }

    private static void Hold(int button, bool held)
    {
        Engine.Input.Manual.SetMouseButton(button, held);
        EngineLoop.Step();
    }

    /// <summary>
    /// The button goes down, up and down again, and each string is the whole journal so far. Down
    /// gives ON at the press and OFF at the release; Up stays silent at the first press, then gives
    /// ON at the release and OFF at the next press.
    /// </summary>
    [Theory]
    [InlineData(PressType.Down, "ON[]", "ON[] OFF[]", "ON[] OFF[] ON[]")]
    [InlineData(PressType.Up, "", "ON[]", "ON[] OFF[]")]
    public void A_button_watch_is_on_between_the_edges_it_watches(PressType direction, string afterPress, string afterRelease, string afterPressAgain)
    {
        Listen(1, direction);
        // Button 0 is pressed while the trigger watches 1, and it stays down for the rest of the
        // test without adding a fire.
        Hold(0, true);
        Assert.Empty(journal.Fires);
        Hold(1, true);
        EngineLoop.Step();
        Assert.Equal(afterPress, string.Join(" ", journal.Lines));
        Hold(1, false);
        EngineLoop.Step();
        Assert.Equal(afterRelease, string.Join(" ", journal.Lines));
        Hold(1, true);
        Assert.Equal(afterPressAgain, string.Join(" ", journal.Lines));
    }

    [Theory]
    [InlineData(MouseUIInteractionType.Any, true, true)]
    [InlineData(MouseUIInteractionType.Any, false, true)]
    [InlineData(MouseUIInteractionType.OnlyOverUI, true, true)]
    [InlineData(MouseUIInteractionType.OnlyOverUI, false, false)]
    [InlineData(MouseUIInteractionType.NotOverUI, true, false)]
    [InlineData(MouseUIInteractionType.NotOverUI, false, true)]
    public void On_fires_pass_the_user_interface_test(MouseUIInteractionType ui, bool overWidget, bool fires)
    {
        var canvas = WidgetFixture.Screen();
        WidgetFixture.Widget<Engine.UI.Image>("Panel", canvas, 100, 100, 200, 100);
        // The point (150, 150) lies on the panel and (600, 500) off it; the pointer is placed
        // first, so the press finds it there.
        WidgetFixture.Pointer(overWidget ? new Vector2(150, 150) : new Vector2(600, 500));
        Listen(0, PressType.Down, ui);
        Hold(0, true);
        Assert.Equal(fires ? new[] { "ON[]" } : Array.Empty<string>(), journal.Lines);
        // The test applies to ON only: with nothing fired, releasing fires nothing either.
        Hold(0, false);
        Assert.Equal(fires ? new[] { "ON[]", "OFF[]" } : Array.Empty<string>(), journal.Lines);
    }

    [Fact]
    public void Check_on_start_sees_a_press_made_in_this_frame()
    {
        Hold(0, true);
        // Hold has stepped into the frame of the press and none follows, so ON can come from the
        // start check alone.
        Listen(0, PressType.Down);
        Assert.Equal(new[] { "ON[]" }, journal.Lines);
        trigger.StopListening();
        Assert.Null(trigger.cachedContext);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(-1, true)]
    public void Validation_warns_of_a_button_number_other_than_the_three_main_ones(int button, bool warns)
    {
        trigger.button = new IntegerValue(button);
        var warnings = trigger.Validate().Where(r => r.name == "button").Select(r => r.message).ToArray();
        Assert.Equal(warns ? new[] { "Not a valid mouse button value, nothing will happen." } : Array.Empty<string>(), warnings);
        // A button given by reference has no fixed number to judge, so it gets no entry for the
        // button field.
        trigger.button = new IntegerValue(VUKTargetType.Owner) { referenceName = "b" };
        Assert.DoesNotContain(trigger.Validate(), r => r.name == "button");
    }

    /// <summary>
    /// The number is the button held down, the first value the one asked for. Right matches 1, so
    /// holding 0 leaves it up. Any answers true for Up even while 4 is held, and a direction of 5
    /// answers false although the left button is down.
    /// </summary>
    [Theory]
    [InlineData(MouseButton.Right, 1, PressType.Down, true)]
    [InlineData(MouseButton.Right, 0, PressType.Down, false)]
    [InlineData(MouseButton.Right, 0, PressType.Up, true)]
    [InlineData(MouseButton.Any, 2, PressType.Down, true)]
    [InlineData(MouseButton.Any, 3, PressType.Down, true)]
    [InlineData(MouseButton.Any, 4, PressType.Up, true)]
    [InlineData(MouseButton.Left, 0, (PressType)5, false)]
    public void The_condition_answers_whether_the_button_is_held_as_watched(MouseButton chosen, int held, PressType direction, bool expected)
    {
        Hold(held, true);
        var condition = Tree.Add<MouseButtonCondition>(owner, "held");
        condition.mouseButton = new MouseButtonValue(chosen);
        condition.direction = new PressTypeValue(direction);
        Assert.Equal(expected, condition.Check(new VUKContext(owner), new List<GameObject>()).result);
    }
}
