/*
 * Exercises the path from a component member to a listener: BindData stores a DataBinding for a
 * component and path and returns the current value, Check compares stored values with fresh ones,
 * and MarkChanged announces without comparing. The tests share one GameObject carrying a Health
 * component and one DataBindingEvents manager, and Listen collects what the manager fires into one
 * list. Because binding can itself fire, a test either listens after it binds or clears the list
 * before the step it measures. Expected lists are compared in order, so both the number of firings
 * and their sequence matter.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Binding;

public class DataBindingEventsTests
{
    private readonly GameObject go;
    private readonly Health health;
    private readonly DataBindingEvents manager;
    /// <summary>
    /// Holds firings in order of arrival; a path announced for two bindings appears twice.
    /// </summary>
    private readonly List<(string name, object? data)> fired = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, but the engine loop is static and outlives
    /// it, so it is reset before any object is made.
    /// </summary>
    public DataBindingEventsTests()
    {
        EngineLoop.Reset();
        go = new GameObject("Bound");
        health = go.AddComponent<Health>();
        manager = go.GetOrAddComponent<DataBindingEvents>();
    }

    private void Listen(string path) => manager.Subscribe(path, e => fired.Add((e.name, e.data)));

    /// <summary>
    /// The member changes from 7 to 8 between the two calls, so the second call must return the
    /// fresh 8 while staying silent. Clearing the list first discards whatever the first binding
    /// announced.
    /// </summary>
    [Fact]
    public void Binding_the_same_component_and_path_twice_makes_one_binding_and_fires_nothing_the_second_time()
    {
        health.hp = 7;
        Listen("hp");
        Assert.Equal(7, manager.BindData(health, "hp", BindingCheckFrequency.Update));
        fired.Clear();

        health.hp = 8;
        Assert.Equal(8, manager.BindData(health, "hp", BindingCheckFrequency.Update));

        Assert.Single(manager.bindings);
        Assert.Empty(fired);
    }

    /// <summary>
    /// One listener is registered, so the two entries come from the two bindings: MarkChanged fires
    /// once for each component bound to the path. SetPropertyValue writes to both members but
    /// announces nothing by itself.
    /// </summary>
    [Fact]
    public void Two_components_on_one_path_make_two_bindings_written_together_and_announced_under_one_name()
    {
        var shield = go.AddComponent<Shield>();
        manager.BindData(health, "thing", BindingCheckFrequency.Update);
        manager.BindData(shield, "thing", BindingCheckFrequency.Update);
        Listen("thing");
        var written = new object();

        manager.SetPropertyValue("thing", written);
        Assert.Same(written, health.thing);
        Assert.Same(written, shield.thing);
        Assert.Empty(fired);

        manager.MarkChanged("thing");
        Assert.Equal(new[] { ("thing", (object?)written), ("thing", written) }, fired);
    }

    /// <summary>
    /// A path is below the marked one only when a dot follows the marked text. Marking "Object"
    /// therefore reaches "Object.Status" but not "ObjectName" or "Objects.Status", and "Obj"
    /// reaches nothing because it is no whole segment. The firings follow the order in which the
    /// paths were bound.
    /// </summary>
    [Theory]
    [InlineData("Object", new[] { "Object", "Object.Status", "Object.Status.Name" })]
    [InlineData("Object.Status", new[] { "Object.Status", "Object.Status.Name" })]
    [InlineData("Obj", new string[0])]
    public void Marking_a_path_marks_it_and_the_paths_below_it_but_not_names_that_merely_start_alike(string marked, string[] expected)
    {
        var paths = new[] { "Object", "Object.Status", "ObjectName", "Object.Status.Name", "Objects.Status" };
        foreach (var path in paths)
        {
            // Health declares no members with these names, so marking has to work from the stored
            // path alone and not from a resolved value.
            manager.BindData(health, path, BindingCheckFrequency.Never);
            Listen(path);
        }
        fired.Clear();

        manager.MarkChanged(marked);

        Assert.Equal(expected, fired.Select(f => f.name));
    }

    /// <summary>
    /// The holder's binding path is rewritten when it is stored: "Quest", the class name of the
    /// held object, becomes "Object", and "Status" becomes "Object.Status". Later lookups such as
    /// HasBinding must use the stored form, since the name that was passed in is not found.
    /// </summary>
    [Fact]
    public void An_object_holder_stores_its_held_class_name_as_Object_and_other_paths_below_Object()
    {
        var holderObject = new GameObject("Holder");
        var holder = holderObject.AddComponent<ObjectHolder>();
        holder.obj = new Quest();
        var events = holderObject.GetOrAddComponent<DataBindingEvents>();

        var whole = events.BindData(holder, "Quest", BindingCheckFrequency.Update);
        var status = events.BindData(holder, "Status", BindingCheckFrequency.Update);

        Assert.Same(holder.obj, whole);
        Assert.Equal("Open", status);
        Assert.Equal(new[] { "Object", "Object.Status" }, events.bindings.Select(b => b.propertyName));
        Assert.True(events.HasBinding("Object.Status"));
        Assert.False(events.HasBinding("Status"));
    }

    [Fact]
    public void A_new_held_object_reaches_bindings_below_Object_at_once()
    {
        var holderObject = new GameObject("Holder");
        var holder = holderObject.AddComponent<ObjectHolder>();
        holder.obj = new Quest();
        var events = holderObject.GetOrAddComponent<DataBindingEvents>();
        events.BindData(holder, "Status", BindingCheckFrequency.Never);
        var seen = new List<object?>();
        events.Subscribe("Object.Status", e => seen.Add(e.data));

        // The first quest was put straight into obj, but this one goes through the Object
        // property. With the frequency at Never and no Check after it, the assignment itself has
        // to deliver "Done". The number of firings is left open.
        holder.Object = new Quest { Status = "Done" };

        Assert.NotEmpty(seen);
        Assert.All(seen, s => Assert.Equal("Done", s));
    }

    /// <summary>
    /// The first Check sees 3 become 4 and fires; the second finds 4 already cached and stays
    /// quiet. A member that becomes null is not treated as a change, so the cached value of the
    /// second binding is still the old object.
    /// </summary>
    [Fact]
    public void An_integer_going_from_3_to_4_fires_once_with_4_and_an_object_becoming_none_fires_nothing()
    {
        health.hp = 3;
        var held = new object();
        health.thing = held;
        manager.BindData(health, "hp", BindingCheckFrequency.Update);
        manager.BindData(health, "thing", BindingCheckFrequency.Update);
        Listen("hp");
        Listen("thing");

        health.hp = 4;
        health.thing = null;
        manager.Check();
        manager.Check();

        Assert.Equal(new[] { ("hp", (object?)4) }, fired);
        Assert.Same(held, manager.bindings[1].CachedValue);
    }

    /// <summary>
    /// Adding to items keeps the same list object, and FreshCopy returns a new list around the same
    /// element, so neither counts as changed. FreshNumbers returns a new list of integers at each
    /// read and fires at both checks, although its only number stays 1.
    /// </summary>
    [Fact]
    public void The_same_list_object_and_a_new_list_of_the_same_objects_never_change_but_a_new_list_of_numbers_always_does()
    {
        health.items.Add(new object());
        manager.BindData(health, "items", BindingCheckFrequency.Update);
        manager.BindData(health, "FreshCopy", BindingCheckFrequency.Update);
        manager.BindData(health, "FreshNumbers", BindingCheckFrequency.Update);
        Listen("items");
        Listen("FreshCopy");
        Listen("FreshNumbers");

        health.items.Add(new object());
        manager.Check();
        manager.Check();

        Assert.Equal(new[] { "FreshNumbers", "FreshNumbers" }, fired.Select(f => f.name));
    }

    /// <summary>
    /// A write is not converted to the member's type: the integers 7 and 3 leave the float alone,
    /// while 1.5f lands. The write fires nothing itself, so the single event comes from Check
    /// comparing 1.5 with the cached 2.5.
    /// </summary>
    [Fact]
    public void An_integer_written_into_a_float_member_leaves_it_and_the_next_check_announces_the_float()
    {
        health.speed = 2.5f;
        manager.BindData(health, "speed", BindingCheckFrequency.Update);
        Listen("speed");

        manager.SetPropertyValue("speed", 7);
        Assert.Equal(2.5f, health.speed);
        manager.SetPropertyValue("speed", 1.5f);
        Assert.Equal(1.5f, health.speed);
        manager.SetPropertyValue("speed", 3);
        manager.Check();

        Assert.Equal(new[] { ("speed", (object?)1.5f) }, fired);
    }

    /// <summary>
    /// With hp at 5, Doubled is called and gives 10, while Scaled needs an argument and gives null.
    /// That null is still a finished resolution, so IsComplete holds in all three cases.
    /// </summary>
    [Theory]
    [InlineData("Doubled", 10)]
    [InlineData("Scaled", null)]
    [InlineData("Fragile", 5)]
    public void Methods_without_arguments_are_called_and_methods_with_arguments_read_as_none(string path, object? expected)
    {
        health.hp = 5;
        Assert.Equal(expected, manager.BindData(health, path, BindingCheckFrequency.Update));
        Assert.True(manager.bindings[0].IsComplete);
    }

    /// <summary>
    /// Resolution stops at the null inner, leaving two stored values for three segments and
    /// encounteredNull set. A check in that state fires nothing. Once inner exists, the next check
    /// completes the chain to three values and fires with 9, the speed, not with the Stats object
    /// that appeared in the middle.
    /// </summary>
    [Fact]
    public void A_three_segment_path_missing_its_middle_resolves_late_and_fires_with_the_end_value_not_the_middle()
    {
        health.stats = new Stats();
        manager.BindData(health, "stats.inner.speed", BindingCheckFrequency.Update);
        var binding = manager.bindings[0];
        Assert.Equal(2, binding.propertyValues!.Count);
        Assert.True(binding.encounteredNull);
        Listen("stats.inner.speed");

        manager.Check();
        Assert.Empty(fired);

        health.stats.inner = new Stats { speed = 9 };
        manager.Check();

        Assert.Equal(new[] { ("stats.inner.speed", (object?)9) }, fired);
        Assert.Equal(3, binding.propertyValues!.Count);
        Assert.False(binding.encounteredNull);
    }

    /// <summary>
    /// Two kinds of null must be told apart. For "stats.inner.inner" the chain ends early at the
    /// null inner, so the write is dropped instead of replacing inner. For "stats.inner" the null
    /// is the end of the path itself, so the write goes through.
    /// </summary>
    [Fact]
    public void A_write_to_a_path_that_stops_short_never_lands_in_the_member_where_it_stopped()
    {
        health.stats = new Stats();
        manager.BindData(health, "stats.inner", BindingCheckFrequency.Update);
        manager.BindData(health, "stats.inner.inner", BindingCheckFrequency.Update);

        manager.SetPropertyValue("stats.inner.inner", new Stats());
        Assert.Null(health.stats.inner);

        var written = new Stats();
        manager.SetPropertyValue("stats.inner", written);
        Assert.Same(written, health.stats.inner);
    }

    /// <summary>
    /// The new Stats has the same speed, 1, so comparing end values alone would miss the swap.
    /// Replacing an object along the path counts as a change once, and the second check is silent.
    /// </summary>
    [Fact]
    public void A_change_further_up_the_path_re_resolves_the_chain_and_fires()
    {
        health.stats = new Stats { speed = 1 };
        manager.BindData(health, "stats.speed", BindingCheckFrequency.Update);
        Listen("stats.speed");

        health.stats = new Stats { speed = 1 };
        manager.Check();
        manager.Check();

        Assert.Equal(new[] { ("stats.speed", (object?)1) }, fired);
    }

    /// <summary>
    /// The binding reads through the IntegerValue to its number, so BindData returns 3 and events
    /// carry plain integers. Setting value inside the same IntegerValue is noticed, as is putting
    /// another one in the member.
    /// </summary>
    [Fact]
    public void A_typed_value_at_the_end_of_a_longer_path_fires_only_when_its_own_value_changes()
    {
        var typed = new IntegerValue(3);
        health.stats = new Stats { typed = typed };
        Assert.Equal(3, manager.BindData(health, "stats.typed", BindingCheckFrequency.Update));
        Listen("stats.typed");

        manager.Check();
        manager.Check();
        Assert.Empty(fired);

        typed.value = 4;
        manager.Check();
        manager.Check();

        Assert.Equal(new[] { ("stats.typed", (object?)4) }, fired);

        // Another typed value in the member is one change, not one more at the check after.
        health.stats.typed = new IntegerValue(7);
        manager.Check();
        manager.Check();
        manager.Check();

        Assert.Equal(new[] { ("stats.typed", (object?)4), ("stats.typed", (object?)7) }, fired);
    }

    /// <summary>
    /// Three bindings are in trouble at once: a getter that throws, a destroyed component and a
    /// path that resolves to nothing. Fragile is bound first and also has no setter, so both the
    /// checks and the write meet it. A Shield added afterwards must still be announced under "hp"
    /// with 2, and the getter's error must reach the log.
    /// </summary>
    [Fact]
    public void A_failing_getter_or_a_gone_component_never_stops_the_other_bindings()
    {
        var shield = go.AddComponent<Shield>();
        manager.BindData(health, "Fragile", BindingCheckFrequency.Update);
        manager.BindData(shield, "hp", BindingCheckFrequency.Update);
        manager.BindData(health, "nothing.here", BindingCheckFrequency.Update);
        Listen("Fragile");
        Listen("hp");
        using var log = EngineLog.Capture();

        health.throwOnRead = true;
        EngineObject.Destroy(shield);
        EngineLoop.Step();
        manager.SetPropertyValue("Fragile", 1);
        var late = go.AddComponent<Shield>();
        late.hp = 2;
        manager.BindData(late, "hp", BindingCheckFrequency.Update);
        manager.Check();
        manager.MarkChanged("hp");

        Assert.Contains(("hp", (object?)2f), fired);
        Assert.True(log.Contains("broken getter"));
    }

    [Fact]
    public void A_binding_stored_without_a_path_asks_to_have_the_manager_removed()
    {
        // Adding to the list directly bypasses BindData, so the binding has a component and a name
        // but no resolved path. Check answers with a logged request naming the GameObject.
        manager.bindings.Add(new DataBinding { component = health, propertyName = "hp" });
        Listen("hp");
        using var log = EngineLog.Capture();

        manager.Check();

        Assert.True(log.Contains("Please remove DataBindingEvents component from Bound"));
    }

    [Fact]
    public void Reset_forgets_listeners_and_bindings_and_goes_back_to_the_slowest_frequency()
    {
        manager.BindData(health, "hp", BindingCheckFrequency.TwicePerSecond);
        Listen("hp");
        // Shows that binding started the checks, so that the false after Reset is an effect of
        // Reset.
        Assert.True(manager.running);

        manager.Reset();

        Assert.Empty(manager.bindings);
        Assert.True(manager.HasNoSubscribers);
        Assert.Equal(BindingCheckFrequency.EveryTenMinutes, manager.frequency);
        Assert.False(manager.running);
    }
}
