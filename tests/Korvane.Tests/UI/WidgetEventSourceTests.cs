/*
 * Checks the components that turn changes of a widget or transform into named events. A test puts
 * a source component on an object, subscribes through Listen, makes a change and compares what has
 * landed in heard. Slider, toggle, dropdown and toggle-group changes are expected inside the call
 * that makes them, while image and transform changes are expected only after EngineLoop has
 * stepped. The loop is static, so it is reset both before and after a test.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using static Korvane.Tests.UI.WidgetFixture;

namespace Korvane.Tests.UI;

public sealed class WidgetEventSourceTests : IDisposable
{
    /// <summary>
    /// Holds events in the order they were delivered, which the click test relies on. xUnit builds
    /// a new instance for each test case, so the list starts empty.
    /// </summary>
    private readonly List<(string name, object? data)> heard = new();

    public WidgetEventSourceTests()
    {
        EngineLoop.Reset();
    }

    public void Dispose() => EngineLoop.Reset();

    private void Listen(VUKEventManager source, params string[] names)
    {
        // Stores the name carried by the event, not the loop variable, so a source that announced
        // under another name would show up in the assertions.
        foreach (var name in names) source.Subscribe(name, e => heard.Add((e.name, e.data)));
    }

    private static Dropdown Dropdown(string name)
    {
        var dropdown = Bare<Dropdown>(name);
        // With three options, the index 2 set by the dropdown case names a real entry, "c".
        dropdown.AddOptions(new[] { "a", "b", "c" });
        return dropdown;
    }

    [Theory]
    [InlineData("slider", "UISliderEvent")]
    [InlineData("toggle", "UIToggleEvent")]
    [InlineData("dropdown", "UIDropdownEvent")]
    public void A_widget_changed_by_code_fires_its_event_with_the_widget_at_once(string kind, string eventName)
    {
        (Component widget, VUKEventManager source, Action change) = kind switch
        {
            "slider" => Make<Slider, UISliderEvents>(Bare<Slider>("Slider"), s => s.Value = 0.5f),
            "toggle" => Make<Toggle, UIToggleEvents>(Bare<Toggle>("Toggle"), t => t.IsOn = true),
            _ => Make<Dropdown, UIDropdownEvents>(Dropdown("Dropdown"), d => d.Value = 2),
        };
        // Make has only wrapped the change in a delegate, so the subscription is in place before
        // anything happens to the widget.
        Listen(source, eventName);

        change();

        // No frame is stepped between the change and this check, so a source that waited for the
        // next poll would fail here.
        var (name, data) = Assert.Single(heard);
        Assert.Equal(eventName, name);
        Assert.Same(widget, data);
        // The variable's static type is the shared base, so dynamic looks the property up on the
        // concrete source and one line serves the three kinds.
        Assert.Equal(eventName, ((dynamic)source).EventName);
    }

    /// <summary>
    /// Adds the source to the widget's own object and returns the change unrun, so the caller can
    /// subscribe first. The DataBindingEvents&lt;TWidget&gt; constraint lets the compiler reject a
    /// source paired with the wrong kind of widget.
    /// </summary>
    private static (Component, VUKEventManager, Action) Make<TWidget, TSource>(TWidget widget, Action<TWidget> change)
        where TWidget : Component where TSource : DataBindingEvents<TWidget> =>
        (widget, widget.GameObject.AddComponent<TSource>(), () => change(widget));

    [Fact]
    public void A_click_with_the_pointer_fires_the_button_event_between_the_pointer_press_and_release()
    {
        var canvas = Screen();
        var button = Widget<Button>("Button", canvas, 100, 100);
        var source = button.GameObject.AddComponent<UIButtonEvents>();
        Assert.Same(button, source.eventComponent);
        Listen(source, "UIButtonEvent", "OnPointerEnter", "OnPointerExit", "OnPointerDown", "OnPointerUp");

        // The button covers x 100 to 200 and y 100 to 140, so (120, 110) is inside it and (500,
        // 500) is outside. Each Pointer call steps one frame, which lets the enter arrive before
        // the press.
        Pointer(new Vector2(120, 110));
        Click(new Vector2(120, 110));
        Pointer(new Vector2(500, 500));

        // The button event is expected after OnPointerUp, because a click is complete only on
        // release. That makes it entry 3, the one whose data must be the button and not pointer
        // data.
        Assert.Equal(new[] { "OnPointerEnter", "OnPointerDown", "OnPointerUp", "UIButtonEvent", "OnPointerExit" }, heard.Select(h => h.name));
        Assert.Same(button, heard[3].data);
        Assert.All(heard.Where(h => h.name.StartsWith("OnPointer")), h => Assert.IsType<PointerEventData>(h.data));
    }

    [Fact]
    public void A_destroyed_source_takes_its_handler_off_the_widget()
    {
        var slider = Bare<Slider>("Slider");
        var source = slider.GameObject.AddComponent<UISliderEvents>();
        Assert.Equal(1, slider.OnValueChanged.ListenerCount);

        EngineObject.Destroy(source);
        // The listener count is read only after a frame has passed, so the test does not demand
        // that Destroy detaches the handler at once.
        EngineLoop.Step();

        Assert.Equal(0, slider.OnValueChanged.ListenerCount);
        // Has no assertion after it: the test passes if changing the widget without its source
        // throws nothing.
        slider.Value = 0.7f;
    }

    [Theory]
    [InlineData(typeof(UIButtonEvents))]
    [InlineData(typeof(UISliderEvents))]
    [InlineData(typeof(UIToggleEvents))]
    [InlineData(typeof(UIDropdownEvents))]
    [InlineData(typeof(UIToggleGroupEvents))]
    [InlineData(typeof(UIImageEvents))]
    public void A_source_on_an_object_without_its_widget_stays_silent_and_can_be_destroyed(Type sourceType)
    {
        using var log = EngineLog.Capture();
        var source = (VUKEventManager)new GameObject("Bare").AddComponent(sourceType);
        var name = (string)sourceType.GetProperty("EventName")!.GetValue(source)!;
        Listen(source, name);

        // Two frames give a source that polls the chance to run without a widget, which must
        // neither raise an event nor log an error.
        EngineLoop.RunFrames(2);
        EngineObject.Destroy(source.GameObject);
        EngineLoop.Step();

        // GetField without flags finds public fields only, so renaming or hiding source breaks
        // this test at run time and not at compile time.
        Assert.Null(sourceType.GetField("source")!.GetValue(source));
        Assert.Empty(heard);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_toggle_group_source_watches_the_toggles_of_its_group_present_when_it_was_made()
    {
        var group = new GameObject("Group").AddComponent<ToggleGroup>();
        // Lets the group stand with no toggle on, so that switching A on below is a plain first
        // change worth exactly one event.
        group.AllowSwitchOff = true;
        var a = Bare<Toggle>("A");
        var b = Bare<Toggle>("B");
        var stranger = Bare<Toggle>("Stranger");
        a.Group = group;
        b.Group = group;
        // Order matters here: A and B joined before this line and are watched, while Late joins
        // after it and must not appear in groupToggles.
        var source = group.GameObject.AddComponent<UIToggleGroupEvents>();
        var late = Bare<Toggle>("Late");
        late.Group = group;
        Assert.Equal(new[] { a, b }, source.groupToggles);
        Listen(source, "UIToggleGroupEvent");

        a.IsOn = true;
        Assert.Single(heard);
        // B taking over turns A off: both changes are announced.
        b.IsOn = true;
        Assert.Equal(3, heard.Count);
        // Stranger belongs to no group, so it adds nothing to the count of 3.
        stranger.IsOn = true;
        late.IsOn = true;
        Assert.Equal(4, heard.Count); // late turned b off, which is watched
        Assert.All(heard, h => Assert.Same(group, h.data));

        EngineObject.Destroy(source);
        EngineLoop.Step();
        Assert.Equal(0, a.OnValueChanged.ListenerCount);
        Assert.Equal(0, b.OnValueChanged.ListenerCount);
    }

    [Fact]
    public void An_image_source_reports_a_new_sprite_and_colour_once_in_the_next_polled_frame()
    {
        var image = Bare<Image>("Image");
        var source = image.GameObject.AddComponent<UIImageEvents>();
        Listen(source, "UIImageEvent");

        image.Sprite = Sprite.Create(new Texture2D(4, 4), Vector2.Zero, new Vector2(4, 4), Vector2.Zero);
        // Sprite and colour change within the same frame, so they must come out as one event, and
        // the quiet frames that follow must add none.
        image.Color = new Color(1, 0, 0, 1);
        Assert.Empty(heard);
        EngineLoop.Step();
        Assert.Same(image, Assert.Single(heard).data);

        EngineLoop.RunFrames(3);
        Assert.Single(heard);
    }

    [Fact]
    public void An_image_changed_while_nobody_listens_is_reported_by_the_first_poll_after()
    {
        var image = Bare<Image>("Image");
        var source = image.GameObject.AddComponent<UIImageEvents>();
        image.Color = new Color(0, 1, 0, 1);
        // This frame passes without a subscriber. If the source counted the new colour as reported
        // here, the step after Listen would find nothing new and the test would fail.
        EngineLoop.Step();

        Listen(source, "UIImageEvent");
        EngineLoop.Step();

        Assert.Single(heard);
    }

    [Theory]
    [InlineData("child")]
    [InlineData("move")]
    [InlineData("turn")]
    [InlineData("parent moves")]
    public void A_transform_source_reports_children_world_position_and_world_rotation(string change)
    {
        var parent = new GameObject("Parent");
        var go = new GameObject("Watched");
        go.Transform.SetParent(parent.Transform, false);
        var source = go.AddComponent<TransformEvents>();
        Listen(source, "TransformEvent");
        // A frame without changes must stay silent, so the starting children, position and
        // rotation do not count as a change themselves.
        EngineLoop.Step();
        Assert.Empty(heard);

        switch (change)
        {
            case "child": new GameObject("Child").Transform.SetParent(go.Transform, false); break;
            case "move": go.Transform.Position = new Vector3(1, 2, 3); break;
            case "turn": go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0); break;
            // Only the parent moves, so the watched object keeps its local position while its
            // world position becomes (0, 5, 0). A comparison of local values would miss it.
            default: parent.Transform.Position = new Vector3(0, 5, 0); break;
        }
        EngineLoop.RunFrames(2);

        Assert.Same(go.Transform, Assert.Single(heard).data);
    }

    [Fact]
    public void A_transform_moved_to_a_non_finite_position_is_reported_once_not_every_frame()
    {
        var go = new GameObject("Watched");
        var source = go.AddComponent<TransformEvents>();
        Listen(source, "TransformEvent");

        // NaN is not equal to itself under ==, so a plain comparison with the last position would
        // see a change in each of the three frames.
        go.Transform.Position = new Vector3(float.NaN, 0, 0);
        EngineLoop.RunFrames(3);

        Assert.Single(heard);
    }
}
