/*
 * Exercises the triggers that watch widgets, from subscription to the callback's state and
 * targets. Listening builds a trigger aimed at an object by name, configures it and starts it with
 * a callback that appends to fired, after which a test changes the widget and inspects that list.
 * The widget has to exist under its name before Listening is called, since the subscriptions are
 * made at that point. The validation test at the end never starts its trigger.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.UI.WidgetFixture;

namespace Korvane.Tests.UI;

/// <summary>The slider, text, image, toggle and toggle-group triggers.</summary>
public sealed class WidgetTriggerTests : IDisposable
{
    /// <summary>
    /// Record copies the targets into a new array for each entry and turns null into an empty one,
    /// so entries can be compared after later firings.
    /// </summary>
    private readonly List<(bool state, GameObject[] targets)> fired = new();

    public WidgetTriggerTests()
    {
        EngineLoop.Reset();
    }

    public void Dispose() => EngineLoop.Reset();

    /// <summary>
    /// Sets the target first, then runs configure, and only then starts listening, so conditions
    /// such as toggleCondition are in place before the first change can arrive.
    /// </summary>
    private T Listening<T>(string targetName, Action<T>? configure = null) where T : VUKTrigger
    {
        var trigger = Trigger<T>(t =>
        {
            // Reflection lets one helper serve trigger types that each have a target field; a type
            // without a public field of that name would throw here.
            typeof(T).GetField("target")!.SetValue(t, Named(targetName));
            configure?.Invoke(t);
        });
        trigger.StartListening(new VUKContext(trigger.GameObject), Record(fired));
        return trigger;
    }

    [Fact]
    public void A_slider_trigger_fires_on_at_every_value_change_with_the_slider_object()
    {
        var slider = Bare<Slider>("Slider");
        var trigger = Listening<UISliderPositionTrigger>("Slider");

        slider.Value = 0.25f;
        slider.Value = 0.75f;
        // Changes the value silently, so the count stays at the 2 made by the two writes above.
        slider.SetValueWithoutNotify(0.1f);

        Assert.Equal(2, fired.Count);
        Assert.All(fired, f => Assert.True(f.state));
        Assert.Equal(new[] { slider.GameObject }, fired[0].targets);

        trigger.StopListening();
        slider.Value = 0.5f;
        Assert.Equal(2, fired.Count);
        // The test adds no UISliderEvents itself, so the component found here came from listening.
        // It stays on the slider after the stop, with no subscriber left.
        Assert.True(slider.GetComponent<UISliderEvents>()!.HasNoSubscribers);
    }

    [Fact]
    public void Text_and_image_triggers_fire_once_per_polled_frame_with_a_change()
    {
        var label = Bare<Text>("Label");
        var image = Bare<Image>("Picture");
        Listening<UITextChangedTrigger>("Label");
        Listening<UIImageChangedTrigger>("Picture");

        label.Color = new Color(1, 0, 0, 1);
        label.FontSize = 31;
        image.Color = new Color(0, 0, 1, 1);
        EngineLoop.Step();
        EngineLoop.Step();

        // Two changes to the label in one frame count once, and the second step adds nothing.
        // Sorting on the bool puts false first, so the label leads whichever widget was polled
        // first.
        Assert.Equal(new[] { label.GameObject, image.GameObject }, fired.Select(f => Assert.Single(f.targets)).OrderBy(g => g.Name == "Picture"));
    }

    [Theory]
    [InlineData(UIToggleState.Either, true, true)]
    [InlineData(UIToggleState.Either, false, true)]
    [InlineData(UIToggleState.ToggleOn, true, true)]
    [InlineData(UIToggleState.ToggleOn, false, false)]
    [InlineData(UIToggleState.ToggleOff, true, false)]
    [InlineData(UIToggleState.ToggleOff, false, true)]
    public void A_toggle_trigger_fires_only_for_the_switch_its_condition_names(UIToggleState condition, bool switchOn, bool fires)
    {
        var toggle = Bare<Toggle>("Toggle");
        // Starts from the opposite state, so the assignment below is a real change, and does so
        // silently before the trigger exists.
        toggle.SetIsOnWithoutNotify(!switchOn);
        Listening<UIToggleTrigger>("Toggle", t => t.toggleCondition = condition);

        toggle.IsOn = switchOn;

        Assert.Equal(fires ? 1 : 0, fired.Count);
        if (!fires) return;
        // The state says that the trigger fired, not where the toggle stands: ToggleOff with a
        // switch to false also gives true.
        Assert.True(fired[0].state);
        Assert.Equal(new[] { toggle.GameObject }, fired[0].targets);
    }

    [Fact]
    public void A_toggle_group_trigger_fires_on_when_its_toggle_is_chosen_and_off_when_another_takes_its_place()
    {
        var group = new GameObject("Group").AddComponent<ToggleGroup>();
        var toggles = new[] { "Red", "Green", "Blue" }.Select(n =>
        {
            var t = Bare<Toggle>(n);
            t.Group = group;
            return t;
        }).ToArray();
        // After this step Red is on, although nothing here switched it on, so the choices below
        // all replace an earlier one.
        EngineLoop.Step();
        Assert.True(toggles[0].IsOn);
        var trigger = Listening<UIToggleGroupTrigger>("Group", t => t.toggleName = new StringValue("Green"));
        var source = Assert.Single(trigger.toggleGroupEvents!);
        Assert.Equal("Green", source.toggleName);

        // Blue replaces Red, which does not concern Green: no firing. Green then gives true, Red
        // taking over from Green gives false, and Blue replacing Red again gives nothing, so the
        // total stays 2.
        toggles[2].IsOn = true;
        Assert.Empty(fired);
        toggles[1].IsOn = true;
        Assert.Equal(new[] { true }, fired.Select(f => f.state));
        toggles[0].IsOn = true;
        Assert.Equal(new[] { true, false }, fired.Select(f => f.state));
        toggles[2].IsOn = true;
        Assert.Equal(2, fired.Count);
        Assert.All(fired, f => Assert.Equal(new[] { group.GameObject }, f.targets));

        trigger.StopListening();
        Assert.Null(trigger.cachedContext);
        Assert.Null(trigger.toggleGroupEvents);
        // The source was kept in a local because StopListening clears the trigger's own list, and
        // it must have lost its subscriber too.
        Assert.True(source.HasNoSubscribers);
    }

    [Fact]
    public void A_trigger_whose_targets_resolve_to_nothing_listens_to_nothing()
    {
        var trigger = Listening<UIToggleTrigger>("Nobody");
        // Finding no target is not a failure to start: the trigger counts as listening, with a
        // subscription list that is empty but not null.
        Assert.True(trigger.IsListening);
        Assert.Empty(trigger.subscriptions!);
    }

    /// <summary>
    /// The flag tells whether a target of type None must produce the warning; the slider trigger is
    /// the one that must not.
    /// </summary>
    public static TheoryData<Type, bool> TriggerTypes => new()
    {
        { typeof(UIButtonTrigger), true },
        { typeof(UISliderPositionTrigger), false },
        { typeof(UITextChangedTrigger), true },
        { typeof(UIImageChangedTrigger), true },
        { typeof(UIToggleTrigger), true },
        { typeof(UIToggleGroupTrigger), true },
    };

    [Theory]
    [MemberData(nameof(TriggerTypes))]
    public void A_target_of_type_none_is_warned_about_except_on_the_slider_trigger(Type type, bool warns)
    {
        // Built by hand because the type is known only at run time, which the generic Trigger
        // helper cannot take.
        var parent = new GameObject("Run");
        var go = new GameObject("Trigger");
        go.Transform.SetParent(parent.Transform, false);
        var trigger = (VUKTrigger)go.AddComponent(type);
        type.GetField("target")!.SetValue(trigger, new VUKTarget(VUKTargetType.None));

        var results = trigger.Validate();

        // Filters on the exact message, so other validation results do not disturb the count, but
        // rewording the warning breaks the test.
        var warning = results.Where(r => r.message == "Target is set to None, which will cause this trigger to have no effect.").ToList();
        Assert.Equal(warns ? 1 : 0, warning.Count);
        if (warns) Assert.Equal(("target", ValidationResultType.Warning), (warning[0].name, warning[0].type));
        Assert.Equal(VUKTriggerType.FiresOnOnly, trigger.TriggerType);
    }
}
