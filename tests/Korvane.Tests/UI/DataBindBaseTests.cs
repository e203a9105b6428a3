/*
 * Checks how binds get their context, pass it to binds below them and keep their subscriptions
 * through disabling and enabling, and how event data is coerced and tooltips open and close. Most
 * tests build a small object tree, run EngineLoop.Step so that the binds start, and then read the
 * owner, the pending context or the counters of a ProbeBind. EngineLoop is static and shared, so
 * it is reset before and after each test to keep objects from leaking into the next one.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.UI.BindFixtures;

namespace Korvane.Tests.UI;

public sealed class DataBindBaseTests : IDisposable
{
    public DataBindBaseTests()
    {
        EngineLoop.Reset();
    }

    public void Dispose() => EngineLoop.Reset();

    /// <summary>
    /// The object is parented and, if asked, deactivated before the component is added, so the bind
    /// never spends a moment enabled on an active object or outside its parent.
    /// </summary>
    private static ProbeBind Bind(string name, GameObject? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        if (!active) go.SetActive(false);
        return go.AddComponent<ProbeBind>();
    }

    [Fact]
    public void A_root_bind_owns_its_context_and_hands_it_down_to_the_binds_of_its_children()
    {
        var root = Bind("Root");
        var child = Bind("Child", root.GameObject);
        var grandchild = Bind("Grandchild", child.GameObject);

        EngineLoop.Step();

        Assert.Same(root.GameObject, root.Context!.owner);
        Assert.Same(root.GameObject, root.Binding);
        Assert.Same(root.GameObject, child.Context!.owner);
        Assert.Same(root.GameObject, grandchild.Context!.owner);
        // Each bind keeps its own copy of the context.
        Assert.NotSame(root.Context, child.Context);
        // Being handed a context by the parent and starting up itself must still add up to a
        // single binding.
        Assert.Equal(1, child.bindings);
    }

    [Fact]
    public void A_bind_to_a_named_object_makes_that_object_the_owner_for_itself_and_its_children()
    {
        var data = new GameObject("Data");
        var root = Bind("Root");
        // Set after the component is added but before the first step, so the first binding already
        // uses the target.
        root.bindTo = new VUKTarget(VUKTargetType.Named, "Data");
        var child = Bind("Child", root.GameObject);

        EngineLoop.Step();

        Assert.Same(data, root.Context!.owner);
        Assert.Same(data, child.Context!.owner);
    }

    [Fact]
    public void A_bind_whose_target_resolves_to_nothing_is_bound_in_a_context_without_owner()
    {
        var root = Bind("Root");
        root.bindTo = new VUKTarget(VUKTargetType.Named, "Nowhere");

        EngineLoop.Step();

        Assert.NotNull(root.Context);
        Assert.Null(root.Context!.owner);
        // A missing target does not stop the binding; it only leaves the owner null.
        Assert.Equal(1, root.bindings);
        Assert.Null(root.Binding);
    }

    [Fact]
    public void An_inactive_child_keeps_the_handed_context_pending_and_binds_in_it_with_the_latest_owner_when_enabled()
    {
        var first = new GameObject("First");
        var second = new GameObject("Second");
        var pointer = new GameObject("Pointer").AddComponent<ObjectHolder>();
        pointer.Object = first;
        var root = Bind("Root");
        // The target goes through a member: it finds the object "Pointer" and takes what its
        // Object property holds, so the owner can change without the target being edited.
        root.bindTo = new VUKTarget(VUKTargetType.Named, "Pointer") { referenceName = "Object" };
        var hidden = Bind("Hidden", root.GameObject, active: false);
        EngineLoop.Step();
        Assert.Same(first, root.Context!.owner);
        // The step hands the context to the inactive child as well, but only as a pending one.
        Assert.Same(first, hidden.Pending!.owner);

        // The reference moves: the root's context follows, the inactive child binds nothing yet.
        var before = hidden.Pending;
        pointer.Object = second;
        // No step lies between the assignment and this check, so the context has to follow the
        // reference at once.
        Assert.Same(second, root.Context!.owner);
        Assert.Equal(0, hidden.bindings);

        // A new context from outside is handed down and waits until the child is enabled.
        root.SetContext(new VUKContext(root.GameObject));
        // A different pending instance proves that the new context was handed down and not just
        // the old one updated.
        Assert.NotSame(before, hidden.Pending);
        Assert.Equal(0, hidden.bindings);
        hidden.GameObject.SetActive(true);
        Assert.Equal(1, hidden.bindings);
        // The context from outside was owned by the root object, yet the root's own target still
        // decides, so the child ends up with Second.
        Assert.Same(second, hidden.Context!.owner);
    }

    [Fact]
    public void Disabling_and_enabling_rebinds_with_the_same_owner_and_one_set_of_value_subscriptions()
    {
        var holder = Holder("Data", ("score", new IntegerValue(1)));
        var root = Bind("Root");
        root.value = Ref(new IntegerValue(), "Data", "score");
        EngineLoop.Step();
        Assert.Equal(1, root.ValueSubscriptions);

        root.GameObject.SetActive(false);
        Assert.Equal(0, root.ValueSubscriptions);
        // Changed while the bind is inactive: a subscription left behind would put 2 into heard.
        holder["score"]!.SetGenericValue(new VUKContext(), 2);
        Assert.Empty(root.heard);

        root.GameObject.SetActive(true);
        Assert.Same(root.GameObject, root.Context!.owner);
        Assert.Equal(1, root.ValueSubscriptions);
        holder["score"]!.SetGenericValue(new VUKContext(), 3);
        // One entry shows both that the missed 2 is not replayed and that the new subscription is
        // not doubled.
        Assert.Equal(new object?[] { 3 }, root.heard);
    }

    [Fact]
    public void A_context_handed_to_a_disabled_bind_on_an_active_object_applies_once_the_bind_is_enabled()
    {
        var bind = Bind("Root");
        EngineLoop.Step();
        // Only the component is disabled here; the object stays active, unlike in the tests that
        // use SetActive.
        bind.Enabled = false;
        var other = new GameObject("Other");

        bind.SetContext(new VUKContext(other));
        EngineLoop.Step();
        // The old context stays in force even after a frame, until the bind is enabled.
        Assert.Same(bind.GameObject, bind.Context!.owner);

        bind.Enabled = true;
        Assert.Same(other, bind.Context!.owner);
        // Applying the pending context clears it, so it cannot be applied a second time.
        Assert.Null(bind.Pending);
    }

    [Fact]
    public void A_bind_added_below_a_bound_parent_takes_the_parents_context_when_enabled()
    {
        var data = new GameObject("Data");
        var root = Bind("Root");
        root.bindTo = new VUKTarget(VUKTargetType.Named, "Data");
        EngineLoop.Step();

        var late = Bind("Late", root.GameObject);
        // Checked before any step: the parent is already bound, so adding the component is enough
        // to take its context.
        Assert.Same(data, late.Context!.owner);
        EngineLoop.Step();
        // The step that follows must not bind a second time.
        Assert.Equal(1, late.bindings);
    }

    /// <summary>
    /// Text has to be a whole number as it stands: "12.5" is not cut to 12 but gives the default 0,
    /// as do words and null.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("12.5", 0)]
    [InlineData("twelve", 0)]
    [InlineData(null, 0)]
    public void Event_data_coerces_to_an_integer_through_its_text(string? data, int expected) =>
        Assert.Equal(expected, DataBindBase.CoerceData<int>(data));

    [Fact]
    public void Event_data_coerces_to_the_wanted_type_or_its_default()
    {
        Assert.Equal(7f, DataBindBase.CoerceData<float>(7));
        // The number goes through its text as well: 3.5 becomes "3.5", which is no integer, so the
        // result is 0 and not 3 or 4.
        Assert.Equal(0, DataBindBase.CoerceData<int>(3.5f));
        Assert.Equal("7", DataBindBase.CoerceData<string>(7));
        Assert.Null(DataBindBase.CoerceData<GameObject>("not an object"));
        var color = new Color(1, 0, 0, 1);
        Assert.Equal(color, DataBindBase.CoerceData<Color>(color));
        // A colour name is not parsed; only a value that already is a Color comes through.
        Assert.Equal(default, DataBindBase.CoerceData<Color>("red"));
    }

    private static GameObject TooltipTemplate()
    {
        var template = new GameObject("Tip");
        template.AddComponent<RectTransform>();
        var label = Label("Label", template);
        label.GetComponent<Text>()!.Value = "template text";
        return template;
    }

    /// <summary>
    /// The values are set before the first step, so the first binding sees them. The event
    /// component is fetched from the same object without being added here, so it has to be there
    /// once the bind has been added.
    /// </summary>
    private static (UITextDataBind bind, UITextEvents events) TooltipBind(GameObject template, float delay)
    {
        var go = Label("Widget");
        var bind = go.AddComponent<UITextDataBind>();
        bind.tooltipPrefab = new GameObjectValue { value = template };
        bind.tooltipText = new StringValue("hello");
        bind.tooltipDelay = new FloatValue(delay);
        bind.tooltipParent = new VUKTarget(VUKTargetType.None);
        bind.tooltipOffset = new Vector3Value { value = new Vector3(10, 20, 0) };
        return (bind, go.GetComponent<UITextEvents>()!);
    }

    /// <summary>
    /// Finds open tooltips by their text: the bind's "hello" replaces "template text" in the copy,
    /// so the template itself is not counted.
    /// </summary>
    private static int Tooltips() => GameObject.FindObjectsOfType<Text>().Count(t => t.Value == "hello");

    [Fact]
    public void A_bind_rebound_many_times_in_one_frame_or_over_many_opens_one_tooltip_per_entry()
    {
        var template = TooltipTemplate();
        var (bind, events) = TooltipBind(template, 0f);
        EngineLoop.Step();
        for (var i = 0; i < 10; i++)
        {
            bind.BindData();
            // Passes 0 to 3 each get a frame of their own, while passes 4 to 9 share one, so both
            // ways of piling up handlers are tried.
            if (i < 4) EngineLoop.Step();
        }
        // The last six bindings came in one frame.
        EngineLoop.Step();
        // Two in total: one handler for entering and one for leaving, however often the bind was
        // bound.
        Assert.Equal(2, events.Callbacks.Get("OnPointerEnter")!.Count + events.Callbacks.Get("OnPointerExit")!.Count);

        events.FireEvent("OnPointerEnter", null);
        // With a delay of 0 the tooltip is open as soon as the event returns, without a step.
        Assert.True(bind.IsTooltipOpen);
        Assert.Equal(1, Tooltips());
        Assert.Equal(new Vector3(10, 20, 0), bind.tooltip!.Transform.Position);

        events.FireEvent("OnPointerExit", null);
        EngineLoop.Step();
        Assert.False(bind.IsTooltipOpen);
        Assert.Equal(0, Tooltips());
    }

    [Fact]
    public void A_delayed_tooltip_opens_only_when_the_pointer_stays_long_enough()
    {
        var (bind, events) = TooltipBind(TooltipTemplate(), 0.5f);
        EngineLoop.Step();
        EngineLoop.Step();

        events.FireEvent("OnPointerEnter", null);
        EngineLoop.Advance(0.3);
        events.FireEvent("OnPointerExit", null);
        // 0.3 and 0.5 seconds add up to more than the delay, so a countdown that survived the exit
        // would have opened the tooltip by now.
        EngineLoop.Advance(0.5);
        Assert.False(bind.IsTooltipOpen);

        events.FireEvent("OnPointerEnter", null);
        EngineLoop.Advance(0.3);
        Assert.False(bind.IsTooltipOpen);
        // The second entry counts from zero: 0.3 is below 0.5, and 0.3 + 0.25 = 0.55 is past it.
        EngineLoop.Advance(0.25);
        Assert.True(bind.IsTooltipOpen);
        Assert.Equal(1, Tooltips());
    }

    [Fact]
    public void A_tooltip_without_an_event_source_above_it_is_reported_and_not_hooked()
    {
        using var log = EngineLog.Capture();
        // A bare object without a parent, so no event source can be found on it or above it.
        var root = Bind("Root");
        root.tooltipPrefab = new GameObjectValue { value = TooltipTemplate() };
        EngineLoop.Step();
        EngineLoop.Step();

        Assert.True(log.Contains("Unable to find databinding for tooltip."));
        Assert.Equal(0, root.ValueSubscriptions);
    }
}
