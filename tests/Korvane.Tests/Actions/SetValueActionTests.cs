/*
 * Checks the actions that write one variable, or swap the targets of their child actions, by
 * running them for real and reading the variable back. Most tests follow one path: seed a
 * variable, configure an action, call Run with a VUKContext, read the value, call Stop, then read
 * again. The value has to be read between Run and Stop, because with revertOnStop set the stop
 * puts the recorded value back. Global variables live in the static ValueHolder.Globals, so the
 * tests share that state and depend on the reset in the constructor. The last two tests cover
 * SetTargetsAction, which hands new targets to its children, and the messages from Validate.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ActionFixtures;
using static Korvane.Tests.Actions.ValueActionFixtures;

namespace Korvane.Tests.Actions;

/// <summary>Setters of one variable: the write, the record of the old value, the restore on stop, and the new-targets list.</summary>
public class SetValueActionTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this reset runs before each
    /// one. Tests reuse names such as "n" and "picked" in the static globals, and one of them needs
    /// "picked" not to exist yet.
    /// </summary>
    public SetValueActionTests()
    {
        EngineLoop.Reset();
    }

    public sealed class Tuning : ConfigurationAsset
    {
    }

    /// <summary>Remembers the targets of the context it ran with.</summary>
    public sealed class RecordTargets : VUKInstantAction
    {
        /// <summary>
        /// Null until the first run, then replaced by a fresh list on each run. An empty list
        /// therefore means "ran with no targets", which differs from "did not run".
        /// </summary>
        public List<GameObject>? seen;

        /// <summary>
        /// Copies the list, so what the test reads later is what the action saw during the run,
        /// even if the context's own list changes afterwards.
        /// </summary>
        public override void DoAction(VUKContext context) => seen = new List<GameObject>(context.targets);
    }

    /// <summary>
    /// Maps the short name used in the theory data to a boxed value, because attribute arguments
    /// can't hold vectors, clips or lists. The last arm serves "object", and would also quietly
    /// accept a misspelt kind, so new kinds need an arm of their own.
    /// </summary>
    private static object? Sample(string kind) => kind switch
    {
        "bool" => true,
        "int" => 7,
        "float" => 2.5f,
        "color" => new Color(0.1f, 0.2f, 0.3f, 0.4f),
        "vector2" => new Vector2(1f, 2f),
        "vector3" => new Vector3(1f, 2f, 3f),
        "string" => "hello",
        "clip" => AudioClip.Create("beep", 10, 1, 1000),
        "sprite" => Sprite.Create(new Texture2D(4, 4)),
        "asset" => ConfigurationAsset.CreateInstance<Tuning>(),
        "list" => new List<GameObject> { new("Listed") },
        _ => new object(),
    };

    [Theory]
    [InlineData(typeof(SetBoolValueAction), "bool")]
    [InlineData(typeof(SetIntegerValueAction), "int")]
    [InlineData(typeof(SetFloatValueAction), "float")]
    [InlineData(typeof(SetColorValueAction), "color")]
    [InlineData(typeof(SetVector2ValueAction), "vector2")]
    [InlineData(typeof(SetVector3ValueAction), "vector3")]
    [InlineData(typeof(SetStringValueAction), "string")]
    [InlineData(typeof(SetAudioClipValueAction), "clip")]
    [InlineData(typeof(SetSpriteValueAction), "sprite")]
    [InlineData(typeof(SetScriptableObjectValueAction), "asset")]
    [InlineData(typeof(SetGameObjectListValueAction), "list")]
    [InlineData(typeof(SetUntypedValueAction), "object")]
    public void Each_setter_writes_its_new_value_into_the_variable_and_puts_the_old_one_back(Type type, string kind)
    {
        // The holder starts without a variable "v"; the run has to make it, since the test reads
        // it from the scope straight afterwards.
        var holder = new GameObject("Runner").AddComponent<ValueHolder>();
        // The setter is known only as a runtime Type here, so its fields are reached by
        // reflection. Renaming target, newValue, originalValue, revertOnStop, referenceName or
        // value breaks this test at run time, not at compile time.
        var action = (VUKAction)new GameObject(type.Name).AddComponent(type);
        action.Transform.SetParent(holder.Transform, false);
        var sample = Sample(kind);
        var target = (VUKValueBase)type.GetField("target")!.GetValue(action)!;
        target.referenceTarget = new VUKTarget(VUKTargetType.Local);
        target.GetType().GetField("referenceName")!.SetValue(target, "v");
        // Fills the value object the action already has instead of making a new one, so the test
        // needn't know which value class each setter uses.
        var newValue = type.GetField("newValue")!.GetValue(action)!;
        newValue.GetType().GetField("value")!.SetValue(newValue, sample);
        type.GetField("revertOnStop")!.SetValue(action, true);
        var context = new VUKContext(holder.GameObject);

        action.Run(context);
        // Read before Stop and kept in a local, because the stop overwrites the variable.
        var written = context.scope["v"].GetGenericValue(context);
        action.Stop();

        Assert.Equal(sample, written);
        Assert.Equal(type.GetField("originalValue")!.GetValue(action), context.scope["v"].GetGenericValue(context));
        // Guards against an empty proof: if the recorded value equalled the sample, the check
        // above would pass even when nothing was restored. A new sample must therefore differ from
        // what an unset variable holds.
        Assert.NotEqual(sample, context.scope["v"].GetGenericValue(context));
        Assert.Empty(action.Validate());
    }

    [Fact]
    public void Without_revert_the_setter_has_finished_when_run_returns()
    {
        // Starts from 3, so reading 7 afterwards proves a write.
        Global<IntegerValue>("n").SetValue(new VUKContext(), 3);
        var action = Make<SetIntegerValueAction>();
        (action.target, action.newValue) = (Global<IntegerValue>("n"), new IntegerValue(7));

        var run = action.Run(new VUKContext());

        Assert.Equal(7, Global<IntegerValue>("n").GetValue(new VUKContext()));
        // The returned run is already marked as called, with a boxed true as its result, before
        // any frame has passed.
        Assert.Equal((true, (object?)true), (run.called, run.result));
        Assert.False(action.IsRunning);
        Assert.True(action.IsInstant);
    }

    [Fact]
    public void With_revert_a_second_run_writes_nothing_and_the_stop_restores_the_value_from_before_the_first()
    {
        var context = new VUKContext();
        Global<IntegerValue>("n").SetValue(context, 3);
        var action = Make<SetIntegerValueAction>();
        (action.target, action.newValue, action.revertOnStop) = (Global<IntegerValue>("n"), new IntegerValue(7), true);

        var run = action.Run(context);
        // Changed between the two runs on purpose: if the second Run wrote anything, the variable
        // would show 8 and not 7.
        action.newValue = new IntegerValue(8);
        // While the action is running, Run hands back the run in progress instead of starting a
        // new one. That also protects the recorded 3, which a second recording would replace with
        // 7.
        Assert.Same(run, action.Run(context));

        Assert.Equal(7, Global<IntegerValue>("n").GetValue(context));
        Assert.True(action.IsRunning && action.IsContinuous && !action.IsInstant);
        Assert.True(action.Stop());
        Assert.Equal(3, Global<IntegerValue>("n").GetValue(context));
        // Sets a value that is neither the old 3 nor the new 7, so a second Stop that restored
        // again would be seen. It returns false and leaves 5 alone.
        Global<IntegerValue>("n").SetValue(context, 5);
        Assert.False(action.Stop());
        Assert.Equal(5, Global<IntegerValue>("n").GetValue(context));
    }

    [Fact]
    public void A_variable_on_several_objects_is_recorded_from_the_first_and_restored_on_all()
    {
        // Three holders with the same variable name but the values 1, 2 and 3, so it shows which
        // holder the old value was taken from.
        var objects = new[] { 1, 2, 3 }.Select(n =>
        {
            var holder = new GameObject("Holder" + n).AddComponent<ValueHolder>();
            holder["n"] = new IntegerValue(n);
            return holder;
        }).ToArray();
        var action = Make<SetIntegerValueAction>();
        (action.target, action.newValue, action.revertOnStop) = (OnTargets<IntegerValue>("n"), new IntegerValue(9), true);

        action.Run(With(objects.Select(h => h.GameObject).ToArray()));
        // ToArray reads the values now. Left lazy, the query would run after Stop and see the
        // restored values.
        var during = objects.Select(h => ((IntegerValue)h["n"]!).value).ToArray();
        action.Stop();

        Assert.Equal(new[] { 9, 9, 9 }, during);
        // One value is recorded for the whole action: the 1 of the first holder goes to all three,
        // and the 2 and 3 of the others are lost.
        Assert.Equal(new[] { 1, 1, 1 }, objects.Select(h => ((IntegerValue)h["n"]!).value));
    }

    [Fact]
    public void A_recorded_list_changed_in_place_is_written_back_as_the_same_list_object()
    {
        var context = new VUKContext();
        // Keeps a reference to the list in the variable, so the test can change it while the
        // action is running.
        var recorded = new List<GameObject> { new("A") };
        Global<GameObjectListValue>("list").SetValue(context, recorded);
        var action = Make<SetGameObjectListValueAction>();
        (action.target, action.newValue, action.revertOnStop) = (Global<GameObjectListValue>("list"), new GameObjectListValue(), true);
        action.newValue.value = new List<GameObject> { new("B") };

        action.Run(context);
        // The action records the list object and not a snapshot of its contents, so an object
        // added during the run is still there after the restore: A and C, not just A.
        recorded.Add(new GameObject("C"));
        action.Stop();

        Assert.Same(recorded, Global<GameObjectListValue>("list").GetValue(context));
        Assert.Equal(new[] { "A", "C" }, recorded.Select(o => o.Name));
    }

    [Fact]
    public void Storing_targets_in_a_variable_not_made_yet_writes_one_object_and_the_stop_writes_back_none()
    {
        // Neither the variable "picked" nor an object named "Nobody" exists. The run still makes
        // the variable, typed for a single GameObject and holding null.
        var context = new VUKContext();
        var action = Make<SetGameObjectValueFromTargetAction>();
        (action.value, action.target, action.revertOnStop) = (new ValueReference(VUKTargetType.Global) { referenceName = "picked" }, new VUKTarget(VUKTargetType.Named, "Nobody"), true);

        action.Run(context);
        var variable = ValueHolder.Globals["picked"];
        Assert.Equal(typeof(GameObject), variable!.GetValueType());
        Assert.Null(variable.GetGenericValue(context));

        // Puts something into the variable during the run, so the null found after Stop must come
        // from the restore and not from the variable having been left untouched.
        var ball = new GameObject("Ball");
        variable.SetGenericValue(context, ball);
        action.Stop();
        Assert.Null(variable.GetGenericValue(context));
    }

    [Fact]
    public void Storing_targets_in_a_single_object_variable_writes_the_first_and_restores_it()
    {
        // Two targets meet a variable with room for one, so only "First" is stored.
        var context = With(new GameObject("First"), new GameObject("Second"));
        var before = new GameObject("Before");
        ValueHolder.Globals["picked"] = new GameObjectValue(before);
        var action = Make<SetGameObjectValueFromTargetAction>();
        (action.value, action.revertOnStop) = (new ValueReference(VUKTargetType.Global) { referenceName = "picked" }, true);

        action.Run(context);
        Assert.Equal("First", ((GameObjectValue)ValueHolder.Globals["picked"]!).value!.Name);

        action.Stop();
        Assert.Same(before, ((GameObjectValue)ValueHolder.Globals["picked"]!).value);
        // Stop also clears both records, so the action holds no reference to the old object or
        // list once it has ended.
        Assert.Null(action.originalValue);
        Assert.Null(action.originalListValue);
    }

    [Fact]
    public void A_list_variable_gets_the_whole_target_list_and_back_its_list_unless_it_held_exactly_one()
    {
        var context = With(new GameObject("First"), new GameObject("Second"));
        var one = new GameObject("One");
        // The list holds exactly one object, which the action records as a single object and not
        // as a list. That decides which of the two ways back is taken.
        var list = new GameObjectListValue { value = new List<GameObject> { one } };
        ValueHolder.Globals["many"] = list;
        var action = Make<SetGameObjectValueFromTargetAction>();
        (action.value, action.revertOnStop) = (new ValueReference(VUKTargetType.Global) { referenceName = "many" }, true);

        action.Run(context);
        Assert.Equal(new[] { "First", "Second" }, list.value.Select(o => o.Name));
        action.Stop();
        // One recorded object goes back through the single-object write, which a list takes as a list of it.
        Assert.Equal(new[] { one }, list.value);

        // With three objects the list itself is recorded, so the very same list object returns.
        // After the one-object case only the contents are compared.
        var three = new List<GameObject> { one, new("Two"), new("Three") };
        list.value = three;
        action.Run(context);
        action.Stop();
        Assert.Same(three, list.value);
    }

    [Fact]
    public void Storing_targets_without_revert_is_neither_continuous_nor_instant_and_stops_at_once()
    {
        // The two flags aren't opposites: without revertOnStop this action reports neither,
        // although its run is already called when Run returns. Code that picks a path by one flag
        // can't infer the other.
        var action = Make<SetGameObjectValueFromTargetAction>();
        action.value = new ValueReference(VUKTargetType.Global) { referenceName = "picked" };

        var run = action.Run(new VUKContext());

        Assert.False(action.IsContinuous);
        Assert.False(action.IsInstant);
        Assert.True(run.called);
    }

    [Fact]
    public void A_position_is_stored_from_the_first_target_or_zero_and_restored_on_stop()
    {
        var context = new VUKContext();
        // Seeds (9, 9, 9), which differs from both the marker's position and zero, so each later
        // reading can have only one cause.
        Global<Vector3Value>("spot").SetValue(context, new Vector3(9f));
        At("Marker", new Vector3(1f, 2f, 3f));
        var action = Make<SetVector3ValueFromTargetAction>();
        (action.value, action.target, action.revertOnStop) = (Global<Vector3Value>("spot"), PositionOf(GameObject.Find("Marker")!), true);

        action.Run(context);
        Assert.Equal(new Vector3(1f, 2f, 3f), Global<Vector3Value>("spot").GetValue(context));
        action.Stop();
        Assert.Equal(new Vector3(9f), Global<Vector3Value>("spot").GetValue(context));

        (action.target, action.revertOnStop) = (new VUKTargetPosition(VUKTargetType.Named, "Nobody"), false);
        // No object matches and revert is off, so the run writes zero over the 9s instead of
        // leaving the variable as it was.
        action.Run(context);
        Assert.Equal(Vector3.Zero, Global<Vector3Value>("spot").GetValue(context));
    }

    [Fact]
    public void Set_targets_runs_its_children_with_the_new_targets_and_leaves_the_callers_context_alone()
    {
        var caller = new GameObject("Caller");
        new GameObject("Chosen").Tag = "Player";
        var list = new GameObject("List").AddComponent<SetTargetsAction>();
        var child = new GameObject("Child").AddComponent<RecordTargets>();
        // The child must sit under the list action's transform, as that is where the list finds
        // the actions to run.
        child.Transform.SetParent(list.Transform, false);
        list.newTargets = new VUKTarget(VUKTargetType.Named, "Chosen");
        var context = With(caller);

        var run = list.Run(context);

        Assert.True(run.called);
        Assert.Equal(new[] { "Chosen" }, child.seen!.Select(o => o.Name));
        // The children run with "Chosen", but the caller's targets still hold just the caller, so
        // actions that follow with the same context are unaffected.
        Assert.Equal(new[] { caller }, context.targets);

        list.newTargets = new VUKTarget(VUKTargetType.Named, "Nobody");
        list.Run(context);
        // The children run even when no target is found. The empty list replaces the "Chosen" of
        // the first run, which shows that the child ran again.
        Assert.Empty(child.seen!);
    }

    [Fact]
    public void Setters_without_a_target_warn_under_the_target_field()
    {
        var position = Make<SetVector3ValueFromTargetAction>();
        position.target = new VUKTargetPosition(VUKTargetType.None);
        var list = Make<SetTargetsAction>();
        // Gives the list a child, so that the missing targets are the one thing left for Validate
        // to report.
        new GameObject("Child").AddComponent<RecordTargets>().Transform.SetParent(list.Transform, false);
        list.newTargets = new VUKTarget(VUKTargetType.None);
        // A missing reference name is an error, whereas a target of kind None in the two actions
        // above is only a warning.
        var setter = Make<SetStringValueAction>();
        setter.target = Global<StringValue>("");

        Assert.Equal("Warning target: No target is specified, nothing will happen.", Describe(position.Validate()));
        Assert.Equal("Warning newTargets: No new targets are specified, nothing will happen.", Describe(list.Validate()));
        Assert.Equal("Error target: Reference Name not set!", Describe(setter.Validate()));
    }
}
