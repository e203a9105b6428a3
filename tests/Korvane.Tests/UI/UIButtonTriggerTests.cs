/*
 * Drives a button with simulated pointer input and checks what its trigger reports and which
 * subscriptions it holds. The constructor puts one button on a screen, Listening builds a trigger
 * aimed at an object by name and starts it, and Record collects each firing with its state and
 * targets in the list fired. The trigger listens through a UIButtonEvents component on the button,
 * which it adds when missing and shares with other triggers.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.UI.WidgetFixture;

namespace Korvane.Tests.UI;

public sealed class UIButtonTriggerTests : IDisposable
{
    /// <summary>
    /// Has to lie on the button the constructor places at 100, 100; when that widget moves, this
    /// point must move too.
    /// </summary>
    private static readonly Vector2 OnButton = new(120, 110);
    private readonly List<(bool state, GameObject[] targets)> fired = new();
    private readonly Button button;

    public UIButtonTriggerTests()
    {
        EngineLoop.Reset();
        button = Widget<Button>("Button", Screen(), 100, 100);
    }

    public void Dispose() => EngineLoop.Reset();

    /// <summary>
    /// Sets the target and the mode before StartListening, because starting is what finds the
    /// buttons and subscribes to them.
    /// </summary>
    private UIButtonTrigger Listening(bool whilePressed = false, string targetName = "Button")
    {
        var trigger = Trigger<UIButtonTrigger>(t =>
        {
            t.target = Named(targetName);
            t.fireWhilePressed = new BoolValue(whilePressed);
        });
        trigger.StartListening(new VUKContext(trigger.GameObject), Record(fired));
        return trigger;
    }

    [Fact]
    public void A_click_fires_on_with_the_button_object_and_adds_the_missing_source()
    {
        Assert.Null(button.GetComponent<UIButtonEvents>());
        var trigger = Listening();
        Assert.NotNull(button.GetComponent<UIButtonEvents>());

        Pointer(OnButton, true);
        // The press alone reports nothing; the release completes the first click, and Click then
        // makes the second.
        Assert.Empty(fired);
        Pointer(OnButton, false);
        Click(OnButton);

        Assert.Equal(2, fired.Count);
        Assert.All(fired, f => Assert.True(f.state));
        Assert.Equal(new[] { button.GameObject }, fired[0].targets);
        Assert.Equal(VUKTriggerType.FiresOnOnly, trigger.TriggerType);
    }

    [Fact]
    public void Fire_while_pressed_fires_on_at_the_press_and_off_at_the_release_and_nothing_for_the_click()
    {
        var trigger = Listening(whilePressed: true);
        Assert.Equal(VUKTriggerType.FiresOnAndOff, trigger.TriggerType);

        Pointer(OnButton, true);
        Assert.Equal(new[] { true }, fired.Select(f => f.state));
        Pointer(OnButton, false);

        Assert.Equal(new[] { true, false }, fired.Select(f => f.state));
        // Both firings carry the button, so the one for the release names its target just as the
        // press does.
        Assert.All(fired, f => Assert.Equal(new[] { button.GameObject }, f.targets));
    }

    [Fact]
    public void Two_triggers_share_one_source_and_stopping_one_leaves_the_other_listening()
    {
        var first = Listening();
        var second = Listening();
        Assert.Single(button.GetComponents<UIButtonEvents>());

        first.StopListening();
        // Stopping drops the list itself, while a trigger that listens but found no button keeps
        // an empty one.
        Assert.Null(first.subscriptions);
        Click(OnButton);

        Assert.Single(fired);
        Assert.True(second.IsListening);
    }

    [Fact]
    public void Starting_again_while_listening_adds_no_subscription()
    {
        var trigger = Listening();
        var held = trigger.subscriptions;
        trigger.StartListening(new VUKContext(trigger.GameObject), Record(fired));

        // The same list instance shows that the second start returned early; a second subscription
        // would make the one click below fire twice.
        Assert.Same(held, trigger.subscriptions);
        Click(OnButton);
        Assert.Single(fired);
    }

    [Fact]
    public void A_target_without_a_button_is_passed_over()
    {
        var plain = new GameObject("Plain");
        var trigger = Listening(targetName: "Plain");

        // Finding no button is no error: the trigger listens with nothing subscribed and adds no
        // event source to the plain object.
        Assert.Empty(trigger.subscriptions!);
        Assert.Null(plain.GetComponent<UIButtonEvents>());
        Click(OnButton);
        Assert.Empty(fired);
    }

    [Fact]
    public void A_listener_that_starts_the_trigger_again_from_its_stop_result_keeps_the_new_subscriptions_only()
    {
        var trigger = Listening();
        var context = new VUKContext(trigger.GameObject);
        // This callback runs inside StopListening, so the new start happens while the old stop is
        // still under way. The stop must release the old subscriptions without touching those just
        // made. It returns the result so that later callbacks receive it unchanged.
        trigger.listenDeferred!.AddCallback((result, _) =>
        {
            trigger.StartListening(context, Record(fired));
            return result;
        });

        trigger.StopListening();
        Click(OnButton);

        Assert.True(trigger.IsListening);
        // Two firings here would mean the old subscription survived, and none that the stop took
        // the new one with it.
        Assert.Single(fired);
        Assert.Single(trigger.subscriptions!);

        // Once stopped for good, nothing of either listening is left on the button.
        trigger.listenDeferred!.AddCallback((result, _) => result);
        trigger.StopListening();
        Assert.True(button.GetComponent<UIButtonEvents>()!.HasNoSubscribers);
    }
}
