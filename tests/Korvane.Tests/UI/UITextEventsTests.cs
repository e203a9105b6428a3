/*
 * Checks the component that turns changes of a text widget, and the pointer notifications of the
 * toolkit, into named events. Changes are found by polling: setting a property fires nothing, and
 * the next EngineLoop.Step compares and reports. Pointer notifications are passed on straight
 * away. The tests subscribe, change or notify the widget and look at the event data gathered in
 * fired.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using static Korvane.Tests.UI.BindFixtures;

namespace Korvane.Tests.UI;

public sealed class UITextEventsTests : IDisposable
{
    private readonly Text text;
    private readonly UITextEvents events;
    private readonly List<object?> fired = new();

    public UITextEventsTests()
    {
        EngineLoop.Reset();
        var go = Label("Label");
        text = go.GetComponent<Text>()!;
        events = go.AddComponent<UITextEvents>();
    }

    public void Dispose() => EngineLoop.Reset();

    /// <summary>
    /// Subscribes only when called, so that a test can make changes before anyone listens.
    /// </summary>
    private void Listen() => events.Subscribe("UITextEvent", e => fired.Add(e.data));

    [Fact]
    public void A_change_of_colour_and_size_in_one_frame_fires_once_in_the_next_poll_with_the_text()
    {
        Listen();
        text.Color = new Color(1, 0, 0, 1);
        text.FontSize = 40;
        Assert.Empty(fired);

        EngineLoop.Step();
        // The second step would add another entry if the first poll did not remember the colour
        // and size it reported.
        EngineLoop.Step();

        Assert.Same(text, Assert.Single(fired));
    }

    [Fact]
    public void A_text_change_counts_only_while_the_text_is_checked()
    {
        Listen();
        text.Value = "one";
        EngineLoop.Step();
        Assert.Empty(fired);

        events.CheckText = true;
        EngineLoop.Step();
        // Turning the check on takes the present text as the starting point: "one", written
        // earlier, is not reported, and "two" is.
        Assert.Empty(fired);
        text.Value = "two";
        EngineLoop.Step();
        Assert.Single(fired);
    }

    [Fact]
    public void A_change_made_while_nobody_listens_is_reported_by_the_first_poll_after()
    {
        text.Color = new Color(0, 1, 0, 1);
        // This poll runs without a listener and must leave the change pending, or it would be lost
        // before Listen.
        EngineLoop.Step();
        Listen();
        EngineLoop.Step();
        Assert.Single(fired);
    }

    [Fact]
    public void A_source_without_a_text_stays_silent()
    {
        var bare = new GameObject("Bare").AddComponent<UITextEvents>();
        bare.Subscribe("UITextEvent", e => fired.Add(e.data));
        EngineLoop.Step();
        Assert.Null(bare.source);
        Assert.Empty(fired);
    }

    /// <summary>
    /// Pairs an event name with the toolkit call expected to raise it; the name is used as the
    /// subscription key, so it must match exactly.
    /// </summary>
    public static TheoryData<string, Action<GameObject, PointerEventData>> PointerNotifications => new()
    {
        { "OnPointerEnter", (go, data) => ExecuteEvents.Execute<IPointerEnterHandler>(go, h => h.OnPointerEnter(data)) },
        { "OnPointerExit", (go, data) => ExecuteEvents.Execute<IPointerExitHandler>(go, h => h.OnPointerExit(data)) },
        { "OnPointerDown", (go, data) => ExecuteEvents.Execute<IPointerDownHandler>(go, h => h.OnPointerDown(data)) },
        { "OnPointerUp", (go, data) => ExecuteEvents.Execute<IPointerUpHandler>(go, h => h.OnPointerUp(data)) },
    };

    [Theory]
    [MemberData(nameof(PointerNotifications))]
    public void The_toolkits_pointer_notifications_become_events_carrying_the_pointer_data(string eventName, Action<GameObject, PointerEventData> notify)
    {
        var data = new PointerEventData(null);
        events.Subscribe(eventName, e => fired.Add(e.data));

        notify(events.GameObject, data);

        // No step is needed, and the very object that was passed in arrives as the data.
        Assert.Same(data, Assert.Single(fired));
    }
}
