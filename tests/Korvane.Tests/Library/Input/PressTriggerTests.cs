/*
 * Covers the press trigger, which reports presses on objects under the pointer. The constructor
 * sets up an 800 by 600 screen and a camera ten units from the origin, so the screen centre points
 * at a cube placed there. A press can reach the trigger through an object's VUKEventManager or
 * through a ray, and Cube can leave the manager out to test the ray alone. Frame moves the
 * pointer, sets button 0 and steps one frame.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Tests.Library.Triggers;
using Korvane.Tests.Runtime.Containers;
using Korvane.Tests.UI;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Library.Input;

public sealed class PressTriggerTests
{
    private static readonly Vector2 Centre = new(400, 300);
    private static readonly Vector2 Corner = new(5, 5);
    private readonly GameObject owner;
    private readonly PressTrigger trigger;
    private readonly Journal journal = new();

    public PressTriggerTests()
    {
        EngineLoop.Reset();
        Camera.ScreenSizeProvider = static () => (800, 600);
        var cam = new GameObject("Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        owner = new GameObject("Owner");
        trigger = Tree.Add<PressTrigger>(owner, "press");
        // A new trigger leaves out presses over the user interface; these tests start from Any and
        // narrow it where that matters.
        trigger.uiInteractionType = MouseUIInteractionType.Any;
    }

    private static GameObject Cube(string name, Vector3 at, bool events = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>();
        if (events) go.AddComponent<VUKEventManager>();
        return go;
    }

    private void Listen(PressType direction, VUKTarget target)
    {
        trigger.direction = new PressTypeValue(direction);
        trigger.target = target;
        trigger.StartListening(new VUKContext(owner), journal.Hear);
    }

    private static void Frame(Vector2 at, bool held)
    {
        Engine.Input.Manual.PointerPosition = at;
        Engine.Input.Manual.SetMouseButton(0, held);
        EngineLoop.Step();
    }

    [Fact]
    public void A_down_watch_is_on_while_the_target_is_held_under_the_pointer()
    {
        Cube("Cube", Vector3.Zero);
        Cube("Elsewhere", new Vector3(30, 0, 0));
        Listen(PressType.Down, new VUKTarget(VUKTargetType.Named, "Cube"));
        Frame(Centre, false);
        Frame(Centre, true);
        // Both the pointer event and the ray see the press; it fires once.
        Assert.Equal(new[] { "ON[Cube]" }, journal.Lines);
        Frame(Centre, false);
        Assert.Equal(new[] { "ON[Cube]", "OFF[Cube]" }, journal.Lines);

        Frame(Centre, true);
        // The button stays down while the pointer leaves: the watch ends with an empty target
        // list, whereas a release over the cube names it.
        Frame(Corner, true);
        Assert.Equal(new[] { "ON[Cube]", "OFF[Cube]", "ON[Cube]", "OFF[]" }, journal.Lines);
        // A press away from the target fires nothing.
        Frame(Corner, false);
        Frame(Corner, true);
        Assert.Equal(4, journal.Fires.Count);
    }

    [Fact]
    public void An_up_watch_is_on_from_the_release_over_the_target_to_the_next_press()
    {
        var cube = Cube("Cube", Vector3.Zero);
        Listen(PressType.Up, new VUKTarget(VUKTargetType.Named, "Cube"));
        Frame(Centre, true);
        Assert.Empty(journal.Fires);
        Frame(Centre, false);
        Assert.Equal(new[] { "ON[Cube]" }, journal.Lines);
        Frame(Centre, true);
        // Compares the state alone, so the targets of this OFF are left open.
        Assert.Equal("OFF", journal.Lines.Last()[..3]);
        trigger.StopListening();
        Assert.Null(trigger.context);
        // Stopping also takes the subscription off the cube's event manager, so later presses
        // there do not reach the stopped trigger.
        Assert.False(cube.GetComponent<VUKEventManager>()!.HasSubscribers("MouseDown"));
    }

    [Fact]
    public void With_no_target_it_reports_the_2d_hits_when_there_are_any_and_else_the_3d_hits()
    {
        Cube("Cube", Vector3.Zero);
        // Without a target the trigger reports what the pointer hits, instead of watching a chosen
        // object.
        Listen(PressType.Down, new VUKTarget(VUKTargetType.None));
        Frame(Centre, true);
        Assert.Equal(new[] { "ON[Cube]" }, journal.Lines);
        Frame(Centre, false);

        // Flat stays at the origin, under the same pixel as the cube, so the next press could hit
        // either; the 2D hit is the one reported.
        var flat = new GameObject("Flat");
        flat.AddComponent<BoxCollider2D>();
        EngineLoop.Step();
        Frame(Centre, true);
        Assert.Equal(new[] { "ON[Cube]", "OFF[]", "ON[Flat]" }, journal.Lines);
    }

    [Theory]
    [InlineData(MouseUIInteractionType.NotOverUI, false)]
    [InlineData(MouseUIInteractionType.OnlyOverUI, true)]
    [InlineData(MouseUIInteractionType.Any, true)]
    public void A_press_over_a_user_interface_element_counts_as_the_interaction_type_says(MouseUIInteractionType ui, bool fires)
    {
        var canvas = WidgetFixture.Screen();
        // The panel covers the screen centre, so the pointer is over both the panel and the cube.
        WidgetFixture.Widget<Engine.UI.Image>("Panel", canvas, 350, 280, 100, 40);
        // Without an event manager only the ray sees the press, and the test applies to it as well.
        Cube("Cube", Vector3.Zero, events: false);
        trigger.uiInteractionType = ui;
        Listen(PressType.Down, new VUKTarget(VUKTargetType.Named, "Cube"));
        Frame(Centre, false);
        Frame(Centre, true);
        Assert.Equal(fires ? new[] { "ON[Cube]" } : Array.Empty<string>(), journal.Lines);
    }

    /// <summary>
    /// Asked of a fresh component, as the shared trigger has been set to Any.
    /// </summary>
    [Fact]
    public void The_constructor_leaves_user_interface_presses_out() =>
        Assert.Equal(MouseUIInteractionType.NotOverUI, new GameObject("p").AddComponent<PressTrigger>().uiInteractionType);
}
