/*
 * Exercises the actions that draw random numbers, vectors, objects and strings into variables, and
 * the one that seeds EngineRandom. All of them draw from that one generator, so tests that depend
 * on the draws seed it first to make them repeatable. A test builds its action with Make or
 * OnOwner, runs it, and reads the variable back through a ValueHolder or a Global reference. The
 * validation test at the end runs no action: Build turns each case name from the Checks table into
 * a configured action, and its results are compared as one string.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ActionFixtures;
using static Korvane.Tests.Actions.ValueActionFixtures;

namespace Korvane.Tests.Actions;

/// <summary>Random draws into variables, picks from lists with their errors, and seeding the one generator.</summary>
public class RandomActionTests
{
    public RandomActionTests()
    {
        EngineLoop.Reset();
    }

    /// <summary>An action of type T on a child of an owner with a holder: the owner reference its target has by default names a variable there.</summary>
    private static (T action, ValueHolder holder, VUKContext context) OnOwner<T>() where T : VUKAction
    {
        var action = Make<T>();
        // Relies on Make placing the action under a parent. The context names that same object, so
        // a reference with only its name set is looked up in this holder.
        var holder = action.Transform.Parent!.GameObject.AddComponent<ValueHolder>();
        return (action, holder, new VUKContext(holder.GameObject));
    }

    [Fact]
    public void A_random_whole_number_by_default_is_at_least_0_and_below_10_and_reaches_9()
    {
        EngineRandom.InitState(5);
        var (action, holder, context) = OnOwner<SetRandomIntAction>();
        action.targetValue.referenceName = "roll";
        var seen = new HashSet<int>();

        // With ten possible values, 500 draws make a missing one extremely unlikely, and the fixed
        // seed makes the outcome the same on each run.
        for (var i = 0; i < 500; i++)
        {
            action.Run(context);
            seen.Add(((IVUKValue<int>)holder["roll"]!).GetValue(context));
        }

        // Checks both ends at once: a 10 would add an element, and a 9 that is never drawn would
        // leave one out.
        Assert.Equal(Enumerable.Range(0, 10), seen.Order());
    }

    [Fact]
    public void A_random_number_by_default_lies_between_0_and_1()
    {
        EngineRandom.InitState(6);
        var (action, holder, context) = OnOwner<SetRandomFloatAction>();
        action.targetValue.referenceName = "roll";
        var seen = new List<float>();

        for (var i = 0; i < 500; i++)
        {
            action.Run(context);
            seen.Add(((IVUKValue<float>)holder["roll"]!).GetValue(context));
        }

        Assert.All(seen, n => Assert.InRange(n, 0f, 1f));
        // The range check alone would pass for a constant. Reaching below 0.05 and above 0.95
        // shows that the draws spread over the whole interval.
        Assert.True(seen.Min() < 0.05f && seen.Max() > 0.95f);
    }

    [Fact]
    public void A_random_vector_draws_x_then_y_then_z_and_is_undone_on_stop()
    {
        var (action, holder, context) = OnOwner<SetRandomVector3Action>();
        // -1 lies outside all three ranges, so the restored value cannot be confused with a drawn
        // one.
        holder["spot"] = new Vector3Value(new Vector3(-1f));
        (action.targetValue.referenceName, action.minValue, action.maxValue, action.revertOnStop) =
            ("spot", new Vector3Value(new Vector3(0f, 10f, 100f)), new Vector3Value(new Vector3(1f, 20f, 200f)), true);
        EngineRandom.InitState(9);
        // Arguments are evaluated from left to right, so this draws x, y, then z. The ranges do
        // not overlap, which would expose a swapped axis.
        var expected = new Vector3(EngineRandom.Range(0f, 1f), EngineRandom.Range(10f, 20f), EngineRandom.Range(100f, 200f));

        // Seeding again rewinds the generator, so the action gets the same three numbers that were
        // drawn for the expected vector.
        EngineRandom.InitState(9);
        action.Run(context);

        Assert.Equal(expected, ((Vector3Value)holder["spot"]!).value);
        action.Stop();
        Assert.Equal(new Vector3(-1f), ((Vector3Value)holder["spot"]!).value);
    }

    [Fact]
    public void Picking_from_an_empty_list_logs_writes_nothing_and_waits_to_be_stopped()
    {
        using var log = EngineLog.Capture();
        var (objects, holder, context) = OnOwner<SetRandomGameObjectAction>();
        // This action writes to a global variable, so the holder and context made for it are
        // dropped.
        var (texts, _, _) = OnOwner<SetRandomStringAction>();
        var kept = new GameObject("Kept");
        holder["pick"] = new GameObjectValue(kept);
        (objects.targetValue.referenceName, objects.revertOnStop) = ("pick", true);
        (texts.targetValue, texts.revertOnStop) = (Global<StringValue>("word"), true);
        // Gives the variable a text first; without one the action would report a null target
        // instead of an empty list.
        Global<StringValue>("word").SetValue(context, "kept");

        var run = objects.Run(context);
        texts.Run(context);

        Assert.Equal(new[] { "Cannot pull a random GameObject from a null or empty List.", "Cannot pull a random string from a null or empty List." },
            log.Errors.Select(e => e.Message));
        Assert.Same(objects, log.Errors.First().Context);
        // A failed pick does not finish the run: both actions stay active and the deferred stays
        // unresolved until Stop is called.
        Assert.True(objects.IsRunning && texts.IsRunning);
        Assert.False(run.called);
        Assert.True(objects.Stop());
        Assert.True(texts.Stop());
        // Stopping with revertOnStop set must leave the old values in place even though the run
        // wrote nothing.
        Assert.Same(kept, ((GameObjectValue)holder["pick"]!).value);
        Assert.Equal("kept", Global<StringValue>("word").GetValue(context));
    }

    [Fact]
    public void A_random_text_needs_a_target_that_holds_a_text()
    {
        using var log = EngineLog.Capture();
        var action = Make<SetRandomStringAction>();
        (action.targetValue, action.strings) = (Global<StringValue>("word"), new StringListValue { value = new List<string> { "a" } });

        // The global "word" has not been given a text in this test, so the run fails on its target
        // although the list has an entry to pick.
        action.Run(new VUKContext());

        Assert.Equal("Cannot set a random string to a null target", Assert.Single(log.Errors).Message);
        Assert.True(action.IsRunning);
    }

    [Fact]
    public void Picks_come_from_the_list_and_the_stop_restores_the_former_pick()
    {
        EngineRandom.InitState(3);
        var context = new VUKContext();
        var items = new List<GameObject> { new("A"), new("B"), new("C") };
        var objects = Make<SetRandomGameObjectAction>();
        (objects.targetValue, objects.gameObjects) = (Global<GameObjectValue>("pick"), new GameObjectListValue(items));
        // The string action needs a text already in its target, and "none" is in neither list, so
        // a restored value is easy to recognise.
        Global<StringValue>("word").SetValue(context, "none");
        var texts = Make<SetRandomStringAction>();
        (texts.targetValue, texts.strings, texts.revertOnStop) = (Global<StringValue>("word"), new StringListValue { value = new List<string> { "x", "y" } }, true);
        var picked = new HashSet<string>();
        var words = new HashSet<string?>();

        // Sixty rounds are enough for each of the three objects and both words to turn up; the
        // fixed seed keeps the result the same.
        for (var i = 0; i < 60; i++)
        {
            objects.Run(context);
            picked.Add(Global<GameObjectValue>("pick").GetValue(context)!.Name);
            texts.Run(context);
            // The word has to be read before Stop, which puts "none" back. Each round therefore
            // starts from the same text.
            words.Add(Global<StringValue>("word").GetValue(context));
            texts.Stop();
        }

        Assert.Equal(new[] { "A", "B", "C" }, picked.Order());
        Assert.Equal(new[] { "x", "y" }, words.Order());
        Assert.Equal("none", Global<StringValue>("word").GetValue(context));
    }

    /// <summary>
    /// Takes five values and so moves the generator on; two calls in a row match only if it is
    /// seeded again in between.
    /// </summary>
    private static float[] Draws() => Enumerable.Range(0, 5).Select(_ => EngineRandom.Value).ToArray();

    [Fact]
    public void Seeding_with_a_fixed_seed_repeats_the_sequence_and_the_stop_puts_the_generator_back()
    {
        var action = Make<SetRandomSeedAction>();
        action.seed = new IntegerValue(42);

        action.Run(new VUKContext());
        var first = Draws();
        // The second run must rewind the generator to the start of seed 42, although five values
        // have been drawn since the first.
        action.Run(new VUKContext());
        var second = Draws();
        Assert.Equal(first, second);

        // Seed 7 gives a state unlike the one left by seed 42, so the final comparison can tell
        // whether Stop restored it.
        EngineRandom.InitState(7);
        var before = EngineRandom.State;
        action.revertOnStop = true;
        action.Run(new VUKContext());
        // Moves the generator beyond its freshly seeded state, so that Stop has to bring back the
        // state saved before the run.
        Draws();
        Assert.True(action.IsRunning);
        action.Stop();
        Assert.Equal(before, EngineRandom.State);
    }

    [Fact]
    public void A_fresh_seed_is_written_into_the_seed_variable_it_names()
    {
        var action = Make<SetRandomSeedAction>();
        (action.seed, action.randomSeed) = (Global<IntegerValue>("seed"), new BoolValue(true));

        action.Run(new VUKContext());
        // Drawn straight after the run, while the generator is still at the start of the new seed.
        // Seeding with the number read from the variable must then replay the same five values.
        var after = Draws();
        var used = Global<IntegerValue>("seed").GetValue(new VUKContext());
        EngineRandom.InitState(used);

        Assert.Equal(after, Draws());
    }

    /// <summary>
    /// Each row pairs a case name for Build with the expected results in order, joined by "|" as
    /// type, field and message. In "vector", X is 1 in both bounds and gives the warnings, Y runs
    /// from 2 down to 0.5 and gives the error, and Z from 0 to 3 passes.
    /// </summary>
    public static TheoryData<string, string> Checks => new()
    {
        { "float equal", "Warning maxValue: This will generate the number 1.5 as minValue is inclusive and maxValue is inclusive.|Warning minValue: This will generate the number 1.5 as minValue is inclusive and maxValue is inclusive." },
        { "float reversed", "Error maxValue: maxValue cannot be less than minValue." },
        { "float referenced", "" },
        { "float plain target", "Error target: Target must be a reference or nothing will happen." },
        { "int one number", "Warning maxValue: This will generate the number 4 as minValue is inclusive and maxValue is exclusive.|Warning minValue: This will generate the number 4 as minValue is inclusive and maxValue is exclusive." },
        { "int equal", "Error maxValue: maxValue cannot be less than or equal to minValue." },
        { "int largest", "Error maxValue: maxValue cannot be less than or equal to minValue." },
        { "vector", "Warning maxValue: This will generate the number (1.0, 0.5, 3.0) for the X-Axis as minValue is inclusive and maxValue is inclusive.|Warning minValue: This will generate the number (1.0, 0.5, 3.0) for the X-Axis as minValue is inclusive and maxValue is inclusive.|Error maxValue: The Y-Axis maxValue cannot be less than the Y-Axis minValue" },
        { "objects empty", "Error gameObjects: GameObjects List cannot be null or empty." },
        { "objects referenced", "" },
        { "strings empty", "Error strings: Strings List cannot be null or empty." },
        { "seed", "Error seed: Reference Name not set!" },
    };

    private static VUKAction Build(string name)
    {
        switch (name)
        {
            case "float equal": return Named(Make<SetRandomFloatAction>(), a => (a.minValue, a.maxValue) = (new FloatValue(1.5f), new FloatValue(1.5f)));
            // Only the minimum is changed; 2 is above the default maximum of 1, so the range is
            // reversed.
            case "float reversed": return Named(Make<SetRandomFloatAction>(), a => a.minValue = new FloatValue(2f));
            // The minimum comes from a variable here, and the range check reports nothing for it.
            case "float referenced": return Named(Make<SetRandomFloatAction>(), a => a.minValue = Global<FloatValue>("low"));
            // Uses With, because this case needs a target that is a plain value and not a named
            // variable.
            case "float plain target": return With(Make<SetRandomFloatAction>(), a => a.targetValue = new FloatValue(0f));
            // The maximum is exclusive, so from 4 up to 5 only 4 can be drawn. That is a warning,
            // not an error.
            case "int one number": return Named(Make<SetRandomIntAction>(), a => (a.minValue, a.maxValue) = (new IntegerValue(4), new IntegerValue(5)));
            // The default maximum is 10, so a minimum of 10 leaves no whole number to draw.
            case "int equal": return Named(Make<SetRandomIntAction>(), a => a.minValue = new IntegerValue(10));
            // Guards against wraparound: in unchecked arithmetic int.MaxValue + 1 is int.MinValue,
            // so a check for "maximum is minimum plus one" would take this reversed range for a
            // single number.
            case "int largest": return Named(Make<SetRandomIntAction>(), a => (a.minValue, a.maxValue) = (new IntegerValue(int.MaxValue), new IntegerValue(int.MinValue)));
            case "vector":
                return Named(Make<SetRandomVector3Action>(), a => (a.minValue, a.maxValue) = (new Vector3Value(new Vector3(1f, 2f, 0f)), new Vector3Value(new Vector3(1f, 0.5f, 3f))));
            case "objects empty": return Make<SetRandomGameObjectAction>();
            case "objects referenced": return Named(Make<SetRandomGameObjectAction>(), a => a.gameObjects = Global<GameObjectListValue>("all"));
            case "strings empty": return Named(Make<SetRandomStringAction>(), _ => { });
            // Any name without its own case lands here; in the Checks table that is only "seed".
            default: return With(Make<SetRandomSeedAction>(), a => a.seed = Global<IntegerValue>(""));
        }
    }

    /// <summary>The change, with the target a named variable so only the check under test reports.</summary>
    private static T Named<T>(T action, Action<T> change) where T : VUKAction
    {
        // Finds the fields by name through reflection, as this helper serves several action types.
        // Renaming targetValue or referenceName would still compile but fail here at run time.
        var target = (VUKValueBase)typeof(T).GetField("targetValue")!.GetValue(action)!;
        target.GetType().GetField("referenceName")!.SetValue(target, "v");
        // Runs after the target has been named, so a case can still replace anything set here.
        change(action);
        return action;
    }

    private static T With<T>(T action, Action<T> change)
    {
        change(action);
        return action;
    }

    [Theory]
    [MemberData(nameof(Checks))]
    public void Each_check_reports_its_message_under_its_field(string name, string expected)
    {
        Assert.Equal(expected, Describe(Build(name).Validate()));
    }
}
