/*
 * Runs the integer, float and vector modify actions and checks what lands in the variable they
 * target. Each test fills in an action's source, amount and target, runs it with a VUKContext and
 * reads the variable back by name. The theories pin the arithmetic, including overflow and
 * division by zero. The later tests cover repeated runs, revertOnStop, a read that throws, several
 * targets at once, and validation. For the revert, order matters: Run records the old value and
 * the context, and Stop writes that value back through that context.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ActionFixtures;
using static Korvane.Tests.Actions.ValueActionFixtures;

namespace Korvane.Tests.Actions;

/// <summary>Number-modifying actions: their arithmetic, the write through a variable, and the revert on stop.</summary>
public class ModifyNumberActionTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the reset also runs before each row of a
    /// theory.
    /// </summary>
    public ModifyNumberActionTests()
    {
        EngineLoop.Reset();
    }

    /// <summary>
    /// Sends one operation through a global variable: the operands are plain values, the action
    /// writes to "result", and the answer is read back from there by name.
    /// </summary>
    private static int RunInteger(Operator operation, int a, int b)
    {
        using var log = EngineLog.Capture();
        // A result that only a write replaces: a throw must not pass for a zero.
        Global<IntegerValue>("result").SetValue(new VUKContext(), 12345);
        var action = Make<ModifyIntegerValueAction>();
        action.sourceValue = new IntegerValue(a);
        action.operation = operation;
        action.modificationAmount = new IntegerValue(b);
        action.targetValue = Global<IntegerValue>("result");
        action.Run(new VUKContext());
        // Run logs an exception instead of passing it on, so an empty error log is what shows that
        // the arithmetic finished.
        Assert.Empty(log.Errors);
        return Global<IntegerValue>("result").GetValue(new VUKContext());
    }

    /// <summary>
    /// Add, Subtract and Multiply wrap on overflow: 65536 * 65536 is 2^32, which wraps to 0. Divide
    /// truncates toward zero (-7 / 2 gives -3), Divmod keeps the sign of the left operand (-1), and
    /// Floordiv rounds down (-4). Dividing by zero gives 0 for Divide and the left operand for
    /// Divmod. Floordiv and Exponent saturate instead of wrapping, so int.MinValue by -1 gives
    /// int.MaxValue under Floordiv but int.MinValue under Divide. An operator value of 42 writes
    /// the amount itself.
    /// </summary>
    [Theory]
    [InlineData(Operator.Add, 7, 2, 9)]
    [InlineData(Operator.Subtract, 7, 2, 5)]
    [InlineData(Operator.Multiply, 7, 2, 14)]
    [InlineData(Operator.Divide, 7, 2, 3)]
    [InlineData(Operator.Divmod, 7, 2, 1)]
    [InlineData(Operator.Floordiv, 7, 2, 3)]
    [InlineData(Operator.Exponent, 7, 2, 49)]
    [InlineData(Operator.Divide, -7, 2, -3)]
    [InlineData(Operator.Divmod, -7, 2, -1)]
    [InlineData(Operator.Floordiv, -7, 2, -4)]
    [InlineData(Operator.Add, int.MaxValue, 1, int.MinValue)]
    [InlineData(Operator.Subtract, int.MinValue, 1, int.MaxValue)]
    [InlineData(Operator.Multiply, 65536, 65536, 0)]
    [InlineData(Operator.Divide, 5, 0, 0)]
    [InlineData(Operator.Divmod, 5, 0, 5)]
    [InlineData(Operator.Divide, int.MinValue, -1, int.MinValue)]
    [InlineData(Operator.Divmod, int.MinValue, -1, 0)]
    [InlineData(Operator.Floordiv, 5, 0, int.MaxValue)]
    [InlineData(Operator.Floordiv, -5, 0, int.MinValue)]
    [InlineData(Operator.Floordiv, 0, 0, 0)]
    [InlineData(Operator.Floordiv, int.MinValue, -1, int.MaxValue)]
    [InlineData(Operator.Exponent, 10, 12, int.MaxValue)]
    [InlineData(Operator.Exponent, -10, 11, int.MinValue)]
    [InlineData(Operator.Exponent, 2, -1, 0)]
    [InlineData((Operator)42, 7, 2, 2)]
    public void Integer_operations_write_their_result(Operator operation, int a, int b, int expected)
    {
        Assert.Equal(expected, RunInteger(operation, a, b));
    }

    /// <summary>
    /// Floordiv and Exponent give whole numbers in the int range even for floats: 7.5 squared is
    /// 56.25 but 56 is expected, and 2 to the power 0.5 gives 1. Results too large for an int end
    /// at 2147483648f, which is int.MaxValue rounded to a float, and 0 floordiv 0 gives 0. Divide
    /// and Divmod keep plain float behaviour, so 1 / 0 is infinity and its remainder is NaN.
    /// </summary>
    [Theory]
    [InlineData(Operator.Add, 7.5f, 2f, 9.5f)]
    [InlineData(Operator.Subtract, 7.5f, 2f, 5.5f)]
    [InlineData(Operator.Multiply, 7.5f, 2f, 15f)]
    [InlineData(Operator.Divide, 7.5f, 2f, 3.75f)]
    [InlineData(Operator.Divmod, 7.5f, 2f, 1.5f)]
    [InlineData(Operator.Divmod, -7.5f, 2f, -1.5f)]
    [InlineData(Operator.Floordiv, 7.5f, 2f, 3f)]
    [InlineData(Operator.Floordiv, -7.5f, 2f, -4f)]
    [InlineData(Operator.Exponent, 7.5f, 2f, 56f)]
    [InlineData(Operator.Exponent, 2f, 0.5f, 1f)]
    [InlineData(Operator.Divide, 1f, 0f, float.PositiveInfinity)]
    [InlineData(Operator.Divmod, 1f, 0f, float.NaN)]
    [InlineData(Operator.Floordiv, 1f, 0f, 2147483648f)]
    [InlineData(Operator.Floordiv, 0f, 0f, 0f)]
    [InlineData(Operator.Exponent, 10f, 20f, 2147483648f)]
    [InlineData((Operator)42, 7.5f, 2f, 2f)]
    public void Float_operations_write_their_result(Operator operation, float a, float b, float expected)
    {
        using var log = EngineLog.Capture();
        Global<FloatValue>("result").SetValue(new VUKContext(), 12345f);
        var action = Make<ModifyFloatValueAction>();
        action.sourceValue = new FloatValue(a);
        action.operation = operation;
        action.modificationAmount = new FloatValue(b);
        action.targetValue = Global<FloatValue>("result");

        action.Run(new VUKContext());

        Assert.Empty(log.Errors);
        Assert.Equal(expected, Global<FloatValue>("result").GetValue(new VUKContext()));
    }

    /// <summary>
    /// One row serves both vector sizes: the Vector2 action uses the x and y figures and the
    /// Vector3 action uses all three. In the Divmod row 7.5 by 2 leaves 1.5, -7.5 by 2 leaves -1.5,
    /// and 3 by 0 leaves NaN, so a bad axis does not disturb its neighbours.
    /// </summary>
    [Theory]
    [InlineData(Operator.Subtract, 1f, 2f, 3f, 0.5f, 4f, -1f, 0.5f, -2f, 4f)]
    [InlineData(Operator.Multiply, 1f, 2f, 3f, 0.5f, 4f, -1f, 0.5f, 8f, -3f)]
    [InlineData(Operator.Divide, 1f, 2f, 3f, 0.5f, 4f, -1f, 2f, 0.5f, -3f)]
    [InlineData(Operator.Divmod, 7.5f, -7.5f, 3f, 2f, 2f, 0f, 1.5f, -1.5f, float.NaN)]
    [InlineData((Operator)42, 1f, 2f, 3f, 0.5f, 4f, -1f, 0.5f, 4f, -1f)]
    public void Vector_operations_work_axis_by_axis(Operator operation, float ax, float ay, float az, float bx, float by, float bz, float x, float y, float z)
    {
        var flat = Make<ModifyVector2ValueAction>();
        (flat.sourceValue, flat.operation, flat.modificationAmount, flat.targetValue) =
            (new Vector2Value(new Vector2(ax, ay)), operation, new Vector2Value(new Vector2(bx, by)), Global<Vector2Value>("flat"));
        var deep = Make<ModifyVector3ValueAction>();
        (deep.sourceValue, deep.operation, deep.modificationAmount, deep.targetValue) =
            (new Vector3Value(new Vector3(ax, ay, az)), operation, new Vector3Value(new Vector3(bx, by, bz)), Global<Vector3Value>("deep"));

        flat.Run(new VUKContext());
        deep.Run(new VUKContext());

        Assert.Equal(new Vector2(x, y), Global<Vector2Value>("flat").GetValue(new VUKContext()));
        // The Divmod row passes only while Vector3 equality counts NaN as equal to NaN.
        Assert.Equal(new Vector3(x, y, z), Global<Vector3Value>("deep").GetValue(new VUKContext()));
    }

    /// <summary>
    /// The operation is left at its default, which adds: two runs take the component from 0 to 2.
    /// Each write raises one ValueChanged event carrying the variable's name. Without revertOnStop
    /// the action is instant, so its run is already called with result true when Run returns.
    /// </summary>
    [Fact]
    public void Adding_one_to_a_global_value_component_counts_and_announces_on_its_holder()
    {
        var visits = ConductorWith<IntegerValueComponent>("visits");
        var heard = new List<object?>();
        // The events come from the holder on the component's parent object, so the subscription
        // has to go there and not on the component.
        visits.GameObject.Transform.Parent!.GameObject.GetComponent<ValueHolder>()!.Subscribe("ValueChanged", e => heard.Add(e.data));
        var action = Make<ModifyIntegerValueAction>();
        action.sourceValue = Global<IntegerValue>("visits");
        action.modificationAmount = new IntegerValue(1);
        action.targetValue = Global<IntegerValue>("visits");

        var first = action.Run(new VUKContext());
        action.Run(new VUKContext());

        Assert.Equal(2, visits.value);
        Assert.Equal(new object?[] { "visits", "visits" }, heard);
        Assert.True(first.called);
        Assert.Equal(true, first.result);
        Assert.False(action.IsRunning);
        Assert.True(action.IsInstant);
        Assert.False(action.IsContinuous);
    }

    /// <summary>
    /// A second Run while the action is still running returns the same run and does not apply the
    /// change again: 3 + 4 stays 7 and does not become 11. The run gets its result when Stop has
    /// restored the value.
    /// </summary>
    [Fact]
    public void With_revert_on_stop_it_runs_until_stopped_and_then_restores_the_value_from_before_the_first_run()
    {
        var context = new VUKContext();
        Global<IntegerValue>("score").SetValue(context, 3);
        var action = Make<ModifyIntegerValueAction>();
        action.sourceValue = Global<IntegerValue>("score");
        action.modificationAmount = new IntegerValue(4);
        action.targetValue = Global<IntegerValue>("score");
        action.revertOnStop = true;

        var run = action.Run(context);
        var again = action.Run(context);

        Assert.Same(run, again);
        Assert.Equal(7, Global<IntegerValue>("score").GetValue(context));
        Assert.True(action.IsRunning);
        Assert.True(action.IsContinuous);
        Assert.False(action.IsInstant);

        // An outside write between Run and Stop tells a restore from an undo: putting back the
        // recorded value gives 3, while subtracting the 4 again would give 96.
        Global<IntegerValue>("score").SetValue(context, 100);
        Assert.True(action.Stop());
        Assert.Equal(3, Global<IntegerValue>("score").GetValue(context));
        Assert.Equal(true, run.result);
        Assert.Null(action.originalContext);

        // The first Stop dropped the saved context, so a second one returns false and must leave
        // this 100 alone.
        Global<IntegerValue>("score").SetValue(context, 100);
        Assert.False(action.Stop());
        Assert.Equal(100, Global<IntegerValue>("score").GetValue(context));
    }

    /// <summary>
    /// Fails on the context read with which the action fetches its target's old value for a later
    /// revert.
    /// </summary>
    private sealed class Exploding : IntegerValue
    {
        public override int GetValue(VUKContext context) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// A failing run still counts as called, logs exactly one error and does not stay running, even
    /// with revertOnStop set.
    /// </summary>
    [Fact]
    public void A_run_whose_read_throws_logs_it_ends_and_puts_back_nothing_of_an_earlier_run()
    {
        using var log = EngineLog.Capture();
        var context = new VUKContext();
        Global<IntegerValue>("score").SetValue(context, 3);
        var action = Make<ModifyIntegerValueAction>();
        (action.sourceValue, action.modificationAmount, action.targetValue, action.revertOnStop) =
            (Global<IntegerValue>("score"), new IntegerValue(1), Global<IntegerValue>("score"), true);
        action.Run(context);
        action.Stop();
        // The first run and stop took the score from 3 to 4 and back to 3. Setting it to 10 makes
        // a leftover record visible: if the failed run restored the earlier value, the score would
        // read 3 at the end.
        Global<IntegerValue>("score").SetValue(context, 10);

        // The target's own read throws, before anything of this run is recorded; its writes still work.
        action.targetValue = new Exploding { referenceTarget = new VUKTarget(VUKTargetType.Global), referenceName = "score" };
        var run = action.Run(context);

        Assert.True(run.called);
        Assert.False(action.IsRunning);
        Assert.Contains("boom", Assert.Single(log.Errors).Message);
        Assert.Equal(10, Global<IntegerValue>("score").GetValue(context));
    }

    /// <summary>
    /// With n at 1 on A and 2 on B, the run reads 1 from A, adds 10 and writes 11 to both. Only
    /// that single old value is recorded, so the stop writes 1 to both and B does not get its own 2
    /// back. Stop takes no context, which is why the run has to save the one it was given.
    /// </summary>
    [Fact]
    public void The_stop_writes_back_through_the_saved_context_to_the_objects_it_resolves_to()
    {
        var a = ValueHolderOn("A", 1);
        var b = ValueHolderOn("B", 2);
        var action = Make<ModifyIntegerValueAction>();
        action.sourceValue = OnTargets<IntegerValue>("n");
        action.modificationAmount = new IntegerValue(10);
        action.targetValue = OnTargets<IntegerValue>("n");
        action.revertOnStop = true;
        // The order counts here: A comes first, so its variable is the one that is read.
        var context = With(a.GameObject, b.GameObject);

        action.Run(context);
        // The read takes the first object's variable, the write goes to every object's.
        Assert.Equal((11, 11), (Read(a), Read(b)));

        action.Stop();
        Assert.Equal((1, 1), (Read(a), Read(b)));
    }

    private static ValueHolder ValueHolderOn(string name, int n)
    {
        var holder = new GameObject(name).AddComponent<ValueHolder>();
        holder["n"] = new IntegerValue(n);
        return holder;
    }

    /// <summary>
    /// Looks at the stored value directly, without a context or a reference. It throws when the
    /// holder has no "n" or holds another type there.
    /// </summary>
    private static int Read(ValueHolder holder) => ((IntegerValue)holder["n"]!).value;

    /// <summary>
    /// Findings are compared as one string joined with "|", so their order is part of the check:
    /// errors in the fields come before the warning about the target. A plain value is rejected as
    /// a target because a write to it would reach no variable.
    /// </summary>
    [Fact]
    public void A_modify_action_without_a_reference_target_warns_under_target()
    {
        var action = Make<ModifyIntegerValueAction>();
        action.targetValue = new IntegerValue(1);
        action.sourceValue = Global<IntegerValue>("");

        Assert.Equal("Error sourceValue: Reference Name not set!|Warning target: Target must be a reference, nothing will happen.", Describe(action.Validate()));

        action.sourceValue = new IntegerValue(1);
        action.targetValue = Global<IntegerValue>("score");
        Assert.Equal("", Describe(action.Validate()));
    }

    /// <summary>
    /// Run has to cope with null in all three fields and finish without a logged error. Validation
    /// then reports only the target; a null source or amount adds no message.
    /// </summary>
    [Fact]
    public void Fields_a_scene_left_out_read_as_zero_and_write_nowhere()
    {
        using var log = EngineLog.Capture();
        var action = Make<ModifyIntegerValueAction>();
        action.sourceValue = null!;
        action.modificationAmount = null!;
        action.targetValue = null!;

        var run = action.Run(new VUKContext());

        Assert.True(run.called);
        Assert.Empty(log.Errors);
        Assert.Equal("Warning target: Target must be a reference, nothing will happen.", Describe(action.Validate()));
    }
}
