/*
 * Drives drag handlers, drop targets, an object holder, data bindings and the time scale, and
 * checks what each announces as an event. Pointer tests build a canvas with an event system, place
 * images on it in screen pixels and then feed one pointer state per engine step, so the drag and
 * drop callbacks come from the input path. Announcements are written as short strings into one
 * list, whose order is compared. Other tests call a component directly, and polled bindings are
 * advanced by stepping the engine.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Extensions;

namespace Korvane.Tests.Runtime.Events;

/// <summary>The event sources that are not contacts: drags, drops, the object holder, bindings and the time scale.</summary>
public sealed class EventSourceTests
{
    private readonly List<string> heard = new();

    public EventSourceTests()
    {
        EngineLoop.Reset();
    }

    /// <summary>
    /// Builds what pointer events need: a fixed 800 by 600 screen, an event system, and a canvas
    /// with a raycaster. The step at the end lets the canvas settle before elements are placed from
    /// its rectangle.
    /// </summary>
    private static Canvas Screen()
    {
        Camera.ScreenSizeProvider = static () => (800, 600);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var go = new GameObject("Canvas");
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        EngineLoop.Step();
        return canvas;
    }

    /// <summary>An image placed in screen pixels by its lower-left corner.</summary>
    private static GameObject Element(string name, Canvas canvas, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(canvas.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors and the pivot at zero, the size delta is the element's plain size and
        // its anchored position is measured from the lower-left corner of the canvas.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        // Turns the screen position into an offset from the canvas corner. If that corner lay at
        // (10, 20), a request for (50, 50) would give (40, 30), which lands on (50, 50) again.
        rt.AnchoredPosition = new Vector2(x, y) - canvas.GetComponent<RectTransform>()!.WorldRect.Min;
        // Gives the raycaster a graphic to hit; a bare rectangle would not receive the pointer.
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>
    /// Advances one frame with the pointer at the given place. True presses the left button, false
    /// releases it and null leaves it as it was. Input is set before the step, because the step is
    /// what reads it.
    /// </summary>
    private static void Frame(Vector2 at, bool? press = null)
    {
        Input.Manual.PointerPosition = at;
        if (press == true) Input.Manual.PressMouseButton(0);
        if (press == false) Input.Manual.ReleaseMouseButton(0);
        EngineLoop.Step();
    }

    /// <summary>
    /// Takes five frames: a press at the start, three moves by a third of the way each, and a
    /// release at the end. From (50, 50) to (80, 80) the moves land on 60, 70 and 80, which
    /// accounts for the three drag events expected below.
    /// </summary>
    private static void Drag(Vector2 from, Vector2 to)
    {
        Frame(from, true);
        for (var i = 1; i <= 3; i++) Frame(Vector2.Lerp(from, to, i / 3f));
        Frame(to, false);
    }

    /// <summary>
    /// Logs each named event as its name, a colon and a detail: the dragged object's name for
    /// pointer data, the object's own name for a game object, otherwise the data as text. "record"
    /// marks pointer data with nothing dragged, "none" marks null data.
    /// </summary>
    private void Listen(VUKEventManager manager, params string[] names)
    {
        foreach (var name in names)
            manager.Subscribe(name, e => heard.Add(e.name + ":" + (e.data switch
            {
                PointerEventData p => p.PointerDrag?.Name ?? "record",
                GameObject g => g.Name,
                _ => e.data?.ToString() ?? "none",
            })));
    }

    [Fact]
    public void A_dragged_element_lets_the_pointer_through_while_it_moves_so_the_drop_target_beneath_hears_the_drop()
    {
        var canvas = Screen();
        var target = Element("Target", canvas, 0, 0, 400, 400);
        // Created after the target and lying over its corner, so the source is in front along the
        // whole drag path. The drop can reach the target only if the source stops blocking
        // raycasts meanwhile.
        var source = Element("Source", canvas, 0, 0, 100, 100);
        var group = source.AddComponent<CanvasGroup>();
        var drag = source.AddComponent<DragHandler>();
        var drop = target.AddComponent<DropTarget>();
        EngineLoop.Step();
        Assert.Same(group, drag.canvasGroup);
        Listen(drag, "OnBeginDrag", "OnDrag", "OnEndDrag");
        Listen(drop, "OnDrop");
        var blockingWhileDragged = new List<bool>();
        // Samples the group during the drag, since blocking is switched back on by the time the
        // drag is over and could not be seen afterwards.
        drag.Subscribe("OnDrag", _ => blockingWhileDragged.Add(group.BlocksRaycasts));

        Drag(new Vector2(50, 50), new Vector2(80, 80));

        // The drop is heard ahead of the end of the drag, so a drop listener runs while the drag
        // has not yet been announced as finished.
        Assert.Equal(new[]
        {
            "OnBeginDrag:Source", "OnDrag:Source", "OnDrag:Source", "OnDrag:Source", "OnDrop:Source", "OnEndDrag:Source",
        }, heard);
        Assert.All(blockingWhileDragged, Assert.False);
        Assert.True(group.BlocksRaycasts);
    }

    [Fact]
    public void A_drag_of_an_element_without_a_group_announces_the_drag_and_blocks_nothing()
    {
        var canvas = Screen();
        var source = Element("Source", canvas, 0, 0, 100, 100);
        var drag = source.AddComponent<DragHandler>();
        EngineLoop.Step();
        Listen(drag, "OnBeginDrag", "OnEndDrag");

        // Ends well outside the 100 by 100 element, which still gets its end event.
        Drag(new Vector2(50, 50), new Vector2(300, 300));

        Assert.Null(drag.canvasGroup);
        Assert.Equal(new[] { "OnBeginDrag:Source", "OnEndDrag:Source" }, heard);
    }

    [Fact]
    public void A_drop_while_the_pointer_lies_outside_the_targets_rectangle_announces_nothing()
    {
        var canvas = Screen();
        var drop = Element("Target", canvas, 0, 0, 100, 100).AddComponent<DropTarget>();
        Listen(drop, "OnDrop");
        // The record is made by hand and passed straight to the target, skipping the raycast. It
        // holds no position and is the same in both calls, so the differing outcome comes from the
        // current pointer position, which the target checks against its own rectangle.
        var record = new PointerEventData(null) { PointerDrag = new GameObject("Dragged") };

        Frame(new Vector2(300, 300));
        drop.OnDrop(record);
        Assert.Empty(heard);

        Frame(new Vector2(50, 50));
        drop.OnDrop(record);
        Assert.Equal(new[] { "OnDrop:Dragged" }, heard);
    }

    [Fact]
    public void A_drop_target_without_a_screen_rectangle_warns_and_announces_nothing()
    {
        using var log = EngineLog.Capture();
        // A plain game object has no rectangle to test the pointer against, so the drop must end
        // in a warning that names the object and the missing component.
        var drop = new GameObject("Plain").AddComponent<DropTarget>();
        Listen(drop, "OnDrop");

        drop.OnDrop(new PointerEventData(null) { PointerDrag = new GameObject("Dragged") });

        Assert.Empty(heard);
        var warning = Assert.Single(log.Entries, e => e.Severity == LogSeverity.Warning);
        Assert.Contains("Plain", warning.Message);
        Assert.Contains("RectTransform", warning.Message);
    }

    [Fact]
    public void Every_write_of_the_held_object_is_announced_and_marks_the_bound_paths_below_it()
    {
        var go = new GameObject("Holder");
        var holder = go.AddComponent<ObjectHolder>();
        var bindings = go.AddComponent<DataBindingEvents>();
        var thing = new GameObject("First");
        // Set before binding, because the paths are resolved through the held object and need one
        // to read their first value from.
        holder.Object = thing;
        // A holder's paths are bound through the held object.
        Assert.Equal("First", bindings.BindData(holder, "Name", BindingCheckFrequency.Never));
        Assert.Same(thing, bindings.BindData(holder, "GameObject", BindingCheckFrequency.Never));
        Listen(holder, "Object");
        // No "path" entry is expected below: the holder announces its own "Object" event, while
        // changes to paths beneath it are raised on the bindings component.
        holder.Subscribe("Object.Name", e => heard.Add("path " + e.data));
        // Compares the property with the event's data inside the handler, showing that the new
        // object is already stored when listeners run.
        holder.Subscribe("Object", e => heard.Add("holder " + ReferenceEquals(holder.Object, e.data)));
        bindings.Subscribe("Object.Name", e => heard.Add("bound " + e.data));
        bindings.Subscribe("Object", e => heard.Add("bound object " + (e.data as GameObject)?.Name));

        // Writes the object that is already held. It is announced all the same, so listeners must
        // not take the event as proof of a change. No frame is stepped in this test, so polling
        // plays no part in what is heard.
        holder.Object = thing;
        var second = new GameObject("Second");
        holder.Object = second;

        // The bindings follow the holder's own "Object" event too: first ahead of the listeners, then, having
        // subscribed again when they resolved anew, behind them.
        Assert.Equal(new[]
        {
            "bound First", "bound object First", "Object:First", "holder True", "bound First", "bound object First",
            "Object:Second", "holder True", "bound Second", "bound object Second", "bound Second", "bound object Second",
        }, heard);
        Assert.Same(second, holder.Object);
    }

    [Fact]
    public void Marking_a_path_changed_on_an_object_without_bindings_does_nothing()
    {
        var go = new GameObject("Bare");
        // Passes by not throwing; there is no bindings component to tell.
        VUKExtensions.MarkPropertyChanged(go, "Object");
    }

    [Fact]
    public void Bindings_are_made_once_per_component_and_path_and_fire_when_polled_values_change()
    {
        var go = new GameObject("Bound");
        var probe = go.AddComponent<Counter>();
        var bindings = go.AddComponent<DataBindingEvents>();
        Assert.Equal(3, bindings.BindData(probe, "count", BindingCheckFrequency.Update));
        // Binding the same component and path again leaves the first binding in force, along with
        // its polling rate.
        bindings.BindData(probe, "count", BindingCheckFrequency.TwicePerSecond);
        Assert.Equal(BindingCheckFrequency.Update, bindings.frequency);
        bindings.Subscribe("count", e => heard.Add("count " + e.data));

        // This step polls the unchanged 3 and must stay silent. The second sees 4 and announces
        // it, and the third finds nothing new.
        EngineLoop.Step();
        probe.count = 4;
        EngineLoop.Step();
        EngineLoop.Step();

        Assert.Equal(new[] { "count 4" }, heard);

        // Written back: the member takes it and the next poll sees no change.
        bindings.SetPropertyValue("count", 9);
        EngineLoop.Step();
        Assert.Equal(9, probe.count);
        Assert.Equal(new[] { "count 4" }, heard);

        // Not the member's type: the member is left alone and the next poll reports its own value.
        bindings.SetPropertyValue("count", 9.5f);
        EngineLoop.Step();
        Assert.Equal(9, probe.count);
        Assert.Equal(new[] { "count 4", "count 9" }, heard);
    }

    /// <summary>
    /// The scale is held between zero and the largest finite float: values in range pass through,
    /// negatives and NaN become 0, and positive infinity becomes float.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, float.MaxValue)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Setting_the_time_scale_announces_the_clamped_scale_before_it_takes_effect(float given, float expected)
    {
        // A known starting scale lets the handler tell old from new: reading 1 there shows that
        // the announcement precedes the change.
        Time.TimeScale = 1f;
        float? scaleInHandler = null;
        object? announced = null;
        // Starts as a real object, so the null found at the end must have come from the event.
        GameObject? source = new GameObject("not yet");
        var subscription = VUKEventManager.SubscribeGlobal(VUKTime.TIMESCALE_EVENT_NAME, e =>
        {
            scaleInHandler = Time.TimeScale;
            announced = e.data;
            source = e.source;
        });
        try
        {
            VUKTime.timeScale = given;
        }
        finally
        {
            // Takes the handler off the static bus even if the setter throws.
            subscription.Unsubscribe();
        }

        Assert.Equal(1f, scaleInHandler);
        Assert.Equal(expected, Assert.IsType<float>(announced));
        Assert.Null(source);
        Assert.Equal(expected, VUKTime.timeScale);
        Assert.Equal(expected, Time.TimeScale);
    }
}

internal sealed class Counter : Behaviour
{
    /// <summary>
    /// A public field that the bindings reach by name; its starting 3 is the value the first
    /// binding returns.
    /// </summary>
    public int count = 3;
}
