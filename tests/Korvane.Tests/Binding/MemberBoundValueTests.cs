/*
 * Covers values whose content comes from a component member named by referenceName. A read looks
 * the member up on the context's object and converts it without staying attached, while Subscribe
 * attaches the value to the object's DataBindingEvents manager. When the manager fires, the
 * value's change handler converts the member, compares it with the local value through
 * SameBoundValue and then runs the value's own callbacks. Tests fire the manager by hand to
 * isolate that handler, or step the engine to include the manager's checks.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Binding;

public class MemberBoundValueTests
{
    private readonly GameObject go;
    private readonly VUKContext context;
    /// <summary>
    /// Each entry is a callback's label and the event name, such as "a hp", so one list shows who
    /// was called and in what order.
    /// </summary>
    private readonly List<string> calls = new();

    public MemberBoundValueTests()
    {
        EngineLoop.Reset();
        go = new GameObject("Bearer");
        context = new VUKContext(go);
    }

    /// <summary>
    /// The Owner target makes the lookup start at the GameObject of the context passed to the read
    /// or subscription.
    /// </summary>
    private static VUKValue<T> Bound<T>(string name) => new(VUKTargetType.Owner) { referenceName = name };

    private Action<VUKEvent> Record(string label) => e => calls.Add(label + " " + e.name);

    /// <summary>
    /// DidBindData tells that the last attempt found a usable member, not that the value is
    /// attached: it is true here while there is no manager and no callback list. The second read
    /// therefore has to fetch 12 itself.
    /// </summary>
    [Fact]
    public void A_read_takes_the_members_value_each_time_and_leaves_nothing_bound()
    {
        var vitals = go.AddComponent<Vitals>();
        vitals.hp = 10;
        var value = Bound<float>("hp");

        Assert.Equal(10f, value.GetValue(context));
        Assert.True(value.DidBindData);
        Assert.Null(value.BoundManager);
        Assert.Null(value.BindingCallbacks);

        vitals.hp = 12;
        Assert.Equal(12f, value.GetValue(context));
    }

    /// <summary>
    /// The value registers once with the manager and fans out to its own callbacks, so two
    /// subscribers make one manager entry. The first firing changes 10 to 12 and calls both; the
    /// second finds 12 already held and calls neither. Only when the last subscriber leaves is the
    /// manager entry dropped, and the callback list is then empty, not null.
    /// </summary>
    [Fact]
    public void A_subscribed_value_follows_its_member_through_one_shared_subscription()
    {
        var vitals = go.AddComponent<Vitals>();
        vitals.hp = 10;
        var value = Bound<float>("hp");

        var first = value.Subscribe(context, Record("a"), false);
        var second = value.Subscribe(context, Record("b"), false);

        var manager = go.GetComponent<DataBindingEvents>();
        Assert.NotNull(manager);
        Assert.Same(manager, value.BoundManager);
        Assert.IsType<BindingEventSubscription<float>>(first);
        Assert.Equal("hp", first!.eventName);
        Assert.Single(manager!.Callbacks.Get("hp")!);

        vitals.hp = 12;
        manager.FireEvent("hp", 12f);
        manager.FireEvent("hp", 12f);
        Assert.Equal(12f, value.value);
        Assert.Equal(new[] { "a hp", "b hp" }, calls);

        first.Unsubscribe();
        Assert.Same(manager, value.BoundManager);
        second!.Unsubscribe();
        Assert.Null(value.BoundManager);
        Assert.Null(value.BindingSubscription);
        Assert.False(manager.HasSubscribers("hp"));
        Assert.Empty(value.BindingCallbacks!);
    }

    [Fact]
    public void A_bound_value_follows_its_member_both_ways_while_the_engine_runs()
    {
        var health = go.AddComponent<Health>();
        health.hp = 3;
        var value = Bound<int>("hp");
        // The frequency is set before Subscribe, so that the binding made there is checked on the
        // next engine step.
        value.bindingCheckFrequency = BindingCheckFrequency.Update;
        var heard = new List<int>();
        value.Subscribe(context, _ => heard.Add(value.GetValue(context)), false);

        health.hp = 4;
        EngineLoop.Step();
        Assert.Equal(new[] { 4 }, heard);

        // Writing sets both the member and the local value to 9, so the frames that follow bring
        // no callback: a value does not hear its own write.
        value.SetValue(context, 9);
        Assert.Equal(9, health.hp);
        Assert.Equal(9, value.GetValue(context));
        EngineLoop.RunFrames(3);
        Assert.Equal(new[] { 4 }, heard);
    }

    /// <summary>
    /// The segment in angle brackets is used up by the first lookup. That read skips Armor and
    /// gives 2, but referenceName is then just "hp", so the next read takes the first component
    /// with such a member, Armor, and gives 1.
    /// </summary>
    [Fact]
    public void A_type_segment_picks_the_class_once_and_leaves_the_member_path_for_good()
    {
        var armor = go.AddComponent<Armor>();
        var vitals = go.AddComponent<Vitals>();
        armor.hp = 1;
        vitals.hp = 2;
        var value = Bound<float>("<Vitals>.hp");

        Assert.Equal(2f, value.GetValue(context));
        Assert.Equal("hp", value.referenceName);
        Assert.Equal(1f, value.GetValue(context));
    }

    /// <summary>
    /// The component does have an hp, inherited from VitalsBase, but the segment is compared with
    /// the component's own class name. The failed attempt keeps the local -1, yet it still strips
    /// the segment from referenceName.
    /// </summary>
    [Fact]
    public void A_type_segment_naming_a_base_class_matches_no_component()
    {
        go.AddComponent<DerivedVitals>().hp = 5;
        var value = Bound<float>("<VitalsBase>.hp");
        value.value = -1f;

        Assert.Null(value.TryBindData(context, null));
        Assert.False(value.DidBindData);
        Assert.Equal(-1f, value.value);
        Assert.Equal("hp", value.referenceName);
    }

    /// <summary>
    /// Both components have an hp. A plain read stops at the first, giving 1, while subscribing
    /// moves on through the matches and ends at the last, giving 2, with just one callback left on
    /// the manager.
    /// </summary>
    [Fact]
    public void Without_a_type_segment_a_read_binds_the_first_match_and_a_subscription_stays_on_the_last()
    {
        go.AddComponent<Armor>().hp = 1;
        go.AddComponent<Vitals>().hp = 2;
        var read = Bound<float>("hp");
        var followed = Bound<float>("hp");

        Assert.Equal(1f, read.GetValue(context));
        followed.Subscribe(context, Record("a"), false);
        Assert.Equal(2f, followed.value);
        Assert.Single(go.GetComponent<DataBindingEvents>()!.Callbacks.Get("hp")!);
    }

    /// <summary>
    /// Rows hold a label, a factory for the value, a factory for the member's content and the
    /// expected result. Halves round to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. Numbers
    /// outside the target's range go to its nearest limit, as 1e300 becomes int.MaxValue, and text
    /// that is no number gives 0. Text is written in the current culture because it is parsed in
    /// that culture.
    /// </summary>
    public static TheoryData<string, Func<object?>, Func<object?>, object?> Conversions => new()
    {
        { "float from text", () => Bound<float>("member"), () => 3.5f.ToString(System.Globalization.CultureInfo.CurrentCulture), 3.5f },
        { "float from bad text", () => Bound<float>("member"), () => "abc", 0f },
        { "float from a flag", () => Bound<float>("member"), () => true, 1f },
        { "float from a double", () => Bound<float>("member"), () => 0.25d, 0.25f },
        { "float from an enum", () => Bound<float>("member"), () => PressType.Up, 1f },
        { "integer from 2.5", () => Bound<int>("member"), () => 2.5f, 2 },
        { "integer from 3.5", () => Bound<int>("member"), () => 3.5f, 4 },
        { "integer from a huge double", () => Bound<int>("member"), () => 1e300, int.MaxValue },
        { "integer from a long", () => Bound<int>("member"), () => long.MinValue, int.MinValue },
        { "integer from text", () => Bound<int>("member"), () => "42", 42 },
        { "decimal from a float", () => Bound<decimal>("member"), () => 1.5f, 1.5m },
        { "decimal from infinity", () => Bound<decimal>("member"), () => double.PositiveInfinity, decimal.MaxValue },
        { "text from a number", () => Bound<string?>("member"), () => 7, "7" },
        { "untyped takes anything", () => Bound<object?>("member"), () => 7, 7 },
        { "reference takes none", () => Bound<string?>("member"), () => null, null },
        { "enumeration from a number", () => Bound<PressType>("member"), () => 1, PressType.Up },
        { "integer from an enum beyond a long", () => Bound<int>("member"), () => Vast.Most, int.MaxValue },
        { "float from an enum beyond a long", () => Bound<float>("member"), () => Vast.Most, (float)ulong.MaxValue },
        { "decimal from an enum beyond a long", () => Bound<decimal>("member"), () => Vast.Most, (decimal)ulong.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Member_values_become_the_values_representation(string label, Func<object?> make, Func<object?> member, object? expected)
    {
        // The label only names the case in the test report.
        _ = label;
        go.AddComponent<Slot>().member = member();
        var value = (IVUKValue)make()!;

        // Reading through the untyped interface lets one test body serve values of different type
        // arguments.
        Assert.Equal(expected, value.GetGenericValue(context));
    }

    /// <summary>
    /// A single object is wrapped into a list of one when the value expects a list.
    /// </summary>
    [Fact]
    public void A_scene_object_member_read_as_a_list_of_scene_objects_is_a_new_list_of_that_object()
    {
        var held = new GameObject("Held");
        go.AddComponent<Slot>().member = held;
        var value = new GameObjectListValue(VUKTargetType.Owner) { referenceName = "member" };

        Assert.Equal(new[] { held }, value.GetValue(context));
    }

    /// <summary>
    /// A warning does not always mean refusal: a number for an enumeration is converted and still
    /// warned about, while the other three are refused. NaN is refused for an integer, unlike the
    /// oversized numbers that are limited to its range.
    /// </summary>
    [Theory]
    [InlineData("enumeration", 1, true, "Can't convert member to PressType from Int32")]
    [InlineData("flag", 1, false, "Can't convert member to Boolean from Int32")]
    [InlineData("scene object", "text", false, "Can't convert member to GameObject from String")]
    [InlineData("integer from NaN", double.NaN, false, "Can't convert member to Int32 from Double")]
    public void Values_that_are_not_taken_as_they_are_warn_with_the_owner_as_context(string kind, object member, bool taken, string warning)
    {
        go.AddComponent<Slot>().member = member;
        IVUKValue value = kind switch
        {
            "enumeration" => Bound<PressType>("member"),
            "flag" => Bound<bool>("member"),
            "scene object" => Bound<GameObject?>("member"),
            _ => Bound<int>("member"),
        };
        using var log = EngineLog.Capture();

        var subscription = value.Subscribe(context, _ => { }, false);

        var entry = Assert.Single(log.Entries, e => e.Message == warning);
        Assert.Same(go, entry.Context);
        // DidBindData is read dynamically because the variable has the untyped interface as its
        // type. The subscription is returned even when the content was refused.
        Assert.Equal(taken, ((dynamic)value).DidBindData);
        Assert.NotNull(subscription);
    }

    [Fact]
    public void The_change_handler_warns_in_its_own_words_and_keeps_the_local_value()
    {
        var slot = go.AddComponent<Slot>();
        slot.member = 1;
        var value = Bound<PressType>("member");
        value.Subscribe(context, Record("a"), false);
        // Capture starts after Subscribe, whose own conversion of 1 already warns, so that the log
        // holds just the handler's message.
        using var log = EngineLog.Capture();

        slot.member = "Down";
        // The event carries null, yet the warning names String, so the handler judges the member's
        // content and not the event's data. This message puts the value's type before the
        // member's, the reverse of the one given when binding, and its two adjacent spaces are
        // part of the matched text.
        go.GetComponent<DataBindingEvents>()!.FireEvent("member", null);

        Assert.True(log.Contains("Can't convert member  from PressType to String"));
        Assert.Equal(PressType.Up, value.value);
        Assert.Empty(calls);
    }

    /// <summary>
    /// Equality decides whether a firing reaches the callbacks, and it differs by type. NaN equals
    /// itself for floats, colours and quaternions but not for vectors, and dates match by ticks
    /// even when their kinds differ. Equal texts count as different, so a text passes on each
    /// firing, while null against null is the same.
    /// </summary>
    public static TheoryData<string, object?, object?, bool> Equalities => new()
    {
        { "flags", true, true, true },
        { "dates by ticks", new DateTime(5, DateTimeKind.Utc), new DateTime(5, DateTimeKind.Local), true },
        { "vectors with NaN", new System.Numerics.Vector3(float.NaN, 0, 0), new System.Numerics.Vector3(float.NaN, 0, 0), false },
        { "colours with NaN", new Color(float.NaN, 0, 0, 1), new Color(float.NaN, 0, 0, 1), true },
        { "quaternions with NaN", new System.Numerics.Quaternion(float.NaN, 0, 0, 1), new System.Numerics.Quaternion(float.NaN, 0, 0, 1), true },
        { "decimals of another scale", 1.0m, 1.00m, true },
        { "floats NaN", float.NaN, float.NaN, true },
        { "integers", 3, 4, false },
        { "equal texts", "a", "a", false },
        { "none and none", null, null, true },
        { "none replacing an object", null, "a", false },
    };

    [Theory]
    [MemberData(nameof(Equalities))]
    public void The_change_handler_compares_by_the_representations_equality(string label, object? fresh, object? local, bool same)
    {
        _ = label;
        // The value's type argument is taken from whichever side is not null, and two nulls fall
        // back to string.
        var type = (fresh ?? local ?? "").GetType();
        if (fresh is null && local is string) type = typeof(string);
        // The type is known only at run time, so the generic class is closed by reflection. The
        // method name is plain text here and has to be changed by hand if the method is renamed.
        var method = typeof(VUKValue<>).MakeGenericType(type).GetMethod("SameBoundValue",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;

        Assert.Equal(same, method.Invoke(null, new[] { fresh, local }));
    }

    /// <summary>
    /// Scene objects compare by identity, so two objects both named "A" differ. A list counts as
    /// changed even against itself, which lets changes to its contents through.
    /// </summary>
    [Fact]
    public void Scene_objects_are_the_same_only_when_they_are_the_same_object_and_lists_always_change()
    {
        var a = new GameObject("A");
        Assert.True(VUKValue<GameObject?>.SameBoundValue(a, a));
        Assert.False(VUKValue<GameObject?>.SameBoundValue(new GameObject("A"), a));
        var list = new List<GameObject> { a };
        Assert.False(VUKValue<List<GameObject>>.SameBoundValue(list, list));
    }

    /// <summary>
    /// The member already holds "same" when the value subscribes, so neither firing brings new
    /// text, and both must still reach the callback.
    /// </summary>
    [Fact]
    public void A_bound_text_marks_itself_changed_at_every_firing_even_when_the_text_is_equal()
    {
        go.AddComponent<Slot>().member = "same";
        var value = new StringValue { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "member" };
        value.Subscribe(context, Record("a"), false);
        var manager = go.GetComponent<DataBindingEvents>()!;

        manager.FireEvent("member", "same");
        manager.FireEvent("member", "same");

        Assert.Equal(new[] { "a member", "a member" }, calls);
    }

    /// <summary>
    /// The name "Purse" is the class of the held object and gives that object; any other name is
    /// looked up inside it. Changes and writes go to the held Purse, so 6 is heard after a step and
    /// 8 lands in its coins.
    /// </summary>
    [Fact]
    public void On_an_object_holder_the_held_class_name_binds_the_holder_itself_and_other_names_the_held_objects_members()
    {
        var holder = go.AddComponent<ObjectHolder>();
        var purse = new Purse { coins = 5 };
        holder.obj = purse;
        var whole = Bound<object?>("Purse");
        var coins = Bound<int>("coins");
        var heard = new List<int>();

        Assert.Same(purse, whole.GetValue(context));
        Assert.Equal(5, coins.GetValue(context));

        coins.bindingCheckFrequency = BindingCheckFrequency.Update;
        coins.Subscribe(context, _ => heard.Add(coins.value), false);
        purse.coins = 6;
        EngineLoop.Step();
        Assert.Equal(new[] { 6 }, heard);

        coins.SetValue(context, 8);
        Assert.Equal(8, purse.coins);
    }

    [Fact]
    public void A_write_through_an_unbound_value_sets_the_member_and_leaves_the_value_unbound()
    {
        var health = go.AddComponent<Health>();
        var value = Bound<int>("hp");

        // The last two arguments ask for a write of 5 during the lookup. With no callback given,
        // the result is null and no manager is attached, though the member was found and set.
        Assert.Null(value.TryBindData(context, null, true, 5));

        Assert.Equal(5, value.value);
        Assert.Equal(5, health.hp);
        Assert.True(value.DidBindData);
        Assert.Null(value.BoundManager);
    }

    /// <summary>
    /// Reading in a context with another object gives that object's 2 and drops the callbacks at
    /// once. The subscription on the old manager stays until that manager next fires; the handler
    /// then removes it without calling anyone.
    /// </summary>
    [Fact]
    public void A_read_on_another_first_target_rebinds_there_drops_the_callbacks_and_the_old_subscription_removes_itself()
    {
        go.AddComponent<Vitals>().hp = 1;
        var other = new GameObject("Other");
        other.AddComponent<Vitals>().hp = 2;
        var value = Bound<float>("hp");
        value.Subscribe(context, Record("a"), false);
        var oldManager = go.GetComponent<DataBindingEvents>()!;

        Assert.Equal(2f, value.GetValue(new VUKContext(other)));
        Assert.Null(value.BindingCallbacks);
        Assert.NotNull(value.BindingSubscription);

        oldManager.FireEvent("hp", null);
        Assert.Null(value.BindingSubscription);
        Assert.False(oldManager.HasSubscribers("hp"));
        Assert.Empty(calls);
    }

    /// <summary>
    /// Both removals must accept a value that was never attached, leaving its local 4 alone and
    /// creating no callback list.
    /// </summary>
    [Fact]
    public void Removing_what_was_never_bound_changes_nothing()
    {
        var value = Bound<int>("hp");
        value.value = 4;

        value.RemoveBinding();
        value.RemoveBindingCallback(_ => { });

        Assert.Equal(4, value.value);
        Assert.Null(value.BindingCallbacks);
        Assert.False(value.DidBindData);
    }

    /// <summary>
    /// A member that serves list pages is stored as DataSource instead of being read into the
    /// value, so the first attempt leaves DidBindData false. A later attempt with a callback
    /// returns a handle and sets the manager, but BindingSubscription stays null.
    /// </summary>
    [Fact]
    public void A_list_data_source_member_is_kept_as_the_data_source_and_later_attempts_find_it_bound()
    {
        var pager = go.AddComponent<Pager>();
        var value = new VUKListValue<int>(VUKTargetType.Owner) { referenceName = "source" };

        Assert.Null(value.TryBindData(context, null));
        Assert.Same(pager.source, value.DataSource);
        Assert.False(value.DidBindData);

        var handle = value.TryBindData(context, Record("a"));
        Assert.IsType<BindingEventSubscription<List<int>>>(handle);
        Assert.Same(go.GetComponent<DataBindingEvents>(), value.BoundManager);
        Assert.Null(value.BindingSubscription);
    }

    /// <summary>
    /// Both callbacks are registered when the firing starts, and the first removes the binding
    /// during the pass. The rest of the pass must then be abandoned, so "second" is not called.
    /// </summary>
    [Fact]
    public void A_callback_that_removes_the_binding_ends_the_pass()
    {
        var health = go.AddComponent<Health>();
        var value = Bound<int>("hp");
        value.Subscribe(context, _ =>
        {
            calls.Add("first");
            value.RemoveBinding();
        }, false);
        value.Subscribe(context, Record("second"), false);
        var manager = go.GetComponent<DataBindingEvents>()!;

        // The member moves from its default 0, since a firing without a change would call neither
        // callback.
        health.hp = 2;
        manager.FireEvent("hp", null);

        Assert.Equal(new[] { "first" }, calls);
        Assert.False(manager.HasSubscribers("hp"));
    }

    /// <summary>
    /// The failing callback is registered first, so the second is reached only if the exception is
    /// caught for that one callback. The error goes to the log instead of out of FireEvent.
    /// </summary>
    [Fact]
    public void A_failing_callback_does_not_keep_the_others_from_hearing_the_change()
    {
        var health = go.AddComponent<Health>();
        var value = Bound<int>("hp");
        value.Subscribe(context, _ => throw new InvalidOperationException("subscriber failed"), false);
        value.Subscribe(context, Record("second"), false);
        using var log = EngineLog.Capture();

        health.hp = 2;
        go.GetComponent<DataBindingEvents>()!.FireEvent("hp", null);

        Assert.Equal(new[] { "second hp" }, calls);
        Assert.True(log.Contains("subscriber failed"));
    }
}
