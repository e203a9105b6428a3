/*
 * Checks the modify actions for flags, colours and text by running them against named variables
 * and reading those back. Colour cases go through RunColor, which sets all the inputs at once, so
 * the operation alone decides which of them count. Text cases seed the target first, so that an
 * operation which writes nothing can be told from one that writes an empty text. The last theory
 * builds each action with an unnamed reference and a plain target and compares the validation
 * messages in order.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ActionFixtures;
using static Korvane.Tests.Actions.ValueActionFixtures;

namespace Korvane.Tests.Actions;

/// <summary>Flag, colour and text modify actions: their operations, what they read, and the revert on stop.</summary>
public class ModifyValueActionTests
{
    /// <summary>
    /// xUnit creates the class again for each case, so no case starts without a reset.
    /// </summary>
    public ModifyValueActionTests()
    {
        EngineLoop.Reset();
    }

    /// <summary>
    /// One context is shared by the whole class. That works because the tests using it write only
    /// global variables; the test that writes a local variable makes its own context.
    /// </summary>
    private static readonly VUKContext Context = new();

    /// <summary>
    /// The result is the exclusive or of source and negate, so the four rows are the full truth
    /// table.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void A_flag_is_written_flipped_when_negate_reads_true(bool source, bool negate, bool expected)
    {
        var action = Make<ModifyBoolValueAction>();
        (action.sourceValue, action.negate, action.targetValue) = (new BoolValue(source), new BoolValue(negate), Global<BoolValue>("flag"));

        action.Run(Context);

        Assert.Equal(expected, Global<BoolValue>("flag").GetValue(Context));
    }

    /// <summary>
    /// Amount and percentage are both filled in for every operation, although an operation may use
    /// only one of them. The percentage is on a scale of 100, so 50 means half.
    /// </summary>
    private static Color RunColor(ColorOperator operation, Color s, Color m, float p)
    {
        var action = Make<ModifyColorValueAction>();
        (action.sourceValue, action.operation, action.modificationAmount, action.modificationPercentage, action.targetValue) =
            (new ColorValue(s), operation, new ColorValue(m), new FloatValue(p), Global<ColorValue>("tint"));
        action.Run(Context);
        return Global<ColorValue>("tint").GetValue(Context);
    }

    /// <summary>
    /// Add, Subtract, Multiply, Divide, Average and Invert work on red, green and blue without
    /// clamping (0.5 + 0.75 gives 1.25) and set alpha to 1. Invert matches largest plus smallest
    /// channel minus the channel itself: (0, 0.5, 0) becomes (0.5, 0, 0.5), and a grey stays as it
    /// is. Darken and Lighten clamp the percentage to 0 through 100 and move all four channels
    /// toward opaque black or white, so alpha 0 at 50 percent becomes 0.5. An operation value of 42
    /// writes the source unchanged, alpha included.
    /// </summary>
    public static TheoryData<ColorOperator, Color, Color, float, Color> ColorCases => new()
    {
        { ColorOperator.Add, new Color(0.25f, 0.5f, 0f, 0.5f), new Color(0.5f, 0.75f, 1f, 0.5f), 0f, new Color(0.75f, 1.25f, 1f, 1f) },
        { ColorOperator.Subtract, new Color(0.25f, 0.5f, 0f, 0.5f), new Color(0.5f, 0.25f, 1f, 0.5f), 0f, new Color(-0.25f, 0.25f, -1f, 1f) },
        { ColorOperator.Multiply, new Color(0.5f, 0.5f, 1f, 0.2f), new Color(0.5f, 2f, 0f, 0.2f), 0f, new Color(0.25f, 1f, 0f, 1f) },
        { ColorOperator.Divide, new Color(0.5f, 0.5f, 1f, 0.2f), new Color(0.5f, 2f, 0f, 0.2f), 0f, new Color(1f, 0.25f, float.PositiveInfinity, 1f) },
        { ColorOperator.Average, new Color(0f, 0.5f, 1f, 0.2f), new Color(1f, 0.5f, 0f, 0.2f), 0f, new Color(0.5f, 0.5f, 0.5f, 1f) },
        { ColorOperator.Invert, new Color(1f, 0f, 0f, 0.3f), Color.Black, 0f, new Color(0f, 1f, 1f, 1f) },
        { ColorOperator.Invert, new Color(0f, 0.5f, 0f, 0.3f), Color.Black, 0f, new Color(0.5f, 0f, 0.5f, 1f) },
        { ColorOperator.Invert, new Color(0.4f, 0.4f, 0.4f, 0.3f), Color.Black, 0f, new Color(0.4f, 0.4f, 0.4f, 1f) },
        { ColorOperator.Darken, new Color(1f, 0.5f, 0f, 0f), Color.White, 50f, new Color(0.5f, 0.25f, 0f, 0.5f) },
        { ColorOperator.Darken, new Color(1f, 0.5f, 0f, 0f), Color.White, 150f, new Color(0f, 0f, 0f, 1f) },
        { ColorOperator.Lighten, new Color(0f, 0.5f, 1f, 0f), Color.White, 50f, new Color(0.5f, 0.75f, 1f, 0.5f) },
        { ColorOperator.Lighten, new Color(0f, 0.5f, 1f, 0f), Color.White, -20f, new Color(0f, 0.5f, 1f, 0f) },
        { ColorOperator.Transparent, new Color(0.1f, 0.2f, 0.3f, 0.2f), Color.White, 50f, new Color(0.1f, 0.2f, 0.3f, 0.7f) },
        { ColorOperator.Opaque, new Color(0.1f, 0.2f, 0.3f, 0.2f), Color.White, 50f, new Color(0.1f, 0.2f, 0.3f, 2.2f) },
        { (ColorOperator)42, new Color(0.1f, 0.2f, 0.3f, 0.4f), Color.White, 50f, new Color(0.1f, 0.2f, 0.3f, 0.4f) },
    };

    [Theory]
    [MemberData(nameof(ColorCases))]
    public void Colour_operations_write_their_result(ColorOperator operation, Color s, Color m, float p, Color expected)
    {
        var actual = RunColor(operation, s, m, p);

        Assert.True(Near(expected.R, actual.R) && Near(expected.G, actual.G) && Near(expected.B, actual.B) && Near(expected.A, actual.A),
            "expected " + expected + " but was " + actual);
    }

    /// <summary>
    /// The equality test comes first for the infinity in the Divide row: infinity minus infinity is
    /// NaN, which fails any tolerance check.
    /// </summary>
    private static bool Near(float a, float b) => a == b || MathF.Abs(a - b) <= 1e-5f;

    /// <summary>
    /// The warning serves as the probe: nothing in the action reports which inputs it read, but
    /// reading this percentage leaves a trace in the log.
    /// </summary>
    [Fact]
    public void Only_the_percentage_operations_read_the_percentage()
    {
        using var log = EngineLog.Capture();
        var action = Make<ModifyColorValueAction>();
        // A percentage that names an object without a holder warns whenever it is read.
        (action.operation, action.modificationPercentage, action.targetValue) =
            (ColorOperator.Add, new FloatValue(VUKTargetType.Named) { referenceName = "p", referenceTarget = new VUKTarget(VUKTargetType.Named, "Nobody") }, Global<ColorValue>("tint"));

        action.Run(Context);
        Assert.Empty(log.Warnings);

        // Only the operation changes between the two runs, so the new warning can come from
        // nothing but Darken reading the percentage.
        action.operation = ColorOperator.Darken;
        action.Run(Context);
        Assert.NotEmpty(log.Warnings);
    }

    /// <summary>
    /// Replace swaps each occurrence of the last input for the modification and respects case, so
    /// "b" is not found in "aBc". An empty or null search text leaves the source as it is;
    /// string.Replace itself would throw for those. A null source or modification counts as empty
    /// text. Upper-casing must turn "i" into a plain "I", which Turkish casing rules would not do.
    /// An operation value of 42 writes nothing, so the seeded "before" remains.
    /// </summary>
    [Theory]
    [InlineData(StringOperation.Append, "abc", "x", "b", "abcx")]
    [InlineData(StringOperation.Prepend, "abc", "x", "b", "xabc")]
    [InlineData(StringOperation.Clear, "abc", "x", "b", "")]
    [InlineData(StringOperation.Replace, "abcabc", "X", "b", "aXcaXc")]
    [InlineData(StringOperation.Replace, "aBc", "X", "b", "aBc")]
    [InlineData(StringOperation.Replace, "abc", "X", "", "abc")]
    [InlineData(StringOperation.Replace, "abc", "X", null, "abc")]
    [InlineData(StringOperation.ToLowerCase, "AbC", "x", "b", "abc")]
    [InlineData(StringOperation.ToUpperCase, "abci", "x", "b", "ABCI")]
    [InlineData(StringOperation.Swap, "abc", "x", "b", "x")]
    [InlineData(StringOperation.Append, null, "x", "b", "x")]
    [InlineData(StringOperation.Prepend, null, null, "b", "")]
    [InlineData(StringOperation.ToUpperCase, null, "x", "b", "")]
    [InlineData((StringOperation)42, "abc", "x", "b", "before")]
    public void Text_operations_write_their_result(StringOperation operation, string? s, string? t, string? r, string expected)
    {
        var target = Global<StringValue>("text");
        target.SetValue(Context, "before");
        var action = Make<ModifyStringValueAction>();
        (action.sourceValue, action.operation, action.modification, action.toReplace, action.targetValue) =
            (new StringValue(s), operation, new StringValue(t), new StringValue(r), Global<StringValue>("text"));

        action.Run(Context);

        Assert.Equal(expected, target.GetValue(Context));
        // Recorded before the operation is chosen, also when nothing is written.
        Assert.Equal("before", action.originalValue);
    }

    /// <summary>
    /// A local variable lives in its context and Stop receives none, so "ann" can only come back if
    /// the action kept the context from Run.
    /// </summary>
    [Fact]
    public void A_text_change_is_undone_on_stop_through_the_context_it_ran_with()
    {
        var context = new VUKContext();
        Local<StringValue>("name").SetValue(context, "ann");
        var action = Make<ModifyStringValueAction>();
        (action.sourceValue, action.operation, action.modification, action.targetValue, action.revertOnStop) =
            (Local<StringValue>("name"), StringOperation.Append, new StringValue("!"), Local<StringValue>("name"), true);

        action.Run(context);
        Assert.Equal("ann!", Local<StringValue>("name").GetValue(context));
        Assert.True(action.IsRunning);

        Assert.True(action.Stop());
        Assert.Equal("ann", Local<StringValue>("name").GetValue(context));
    }

    /// <summary>
    /// Every action here is left with its default target, a plain value, so each row ends with the
    /// target warning after the error for the broken field.
    /// </summary>
    public static TheoryData<string, string> Checks => new()
    {
        { nameof(ModifyBoolValueAction), "Error negate: Reference Name not set!|Warning target: Target must be a reference, nothing will happen." },
        { nameof(ModifyColorValueAction), "Error modificationAmount: Reference Name not set!|Warning target: Target must be a reference, nothing will happen." },
        { nameof(ModifyStringValueAction), "Error toReplace: Reference Name not set!|Warning target: Target must be a reference, nothing will happen." },
        { nameof(ModifyVector3ValueAction), "Error modificationAmount: Reference Name not set!|Warning target: Target must be a reference, nothing will happen." },
    };

    /// <summary>
    /// The colour case leaves two references unnamed, yet only modificationAmount is reported while
    /// the operation is at its default. The text case does report toReplace at its default
    /// operation.
    /// </summary>
    [Theory]
    [MemberData(nameof(Checks))]
    public void Each_modify_action_validates_its_fields_then_warns_about_a_plain_target(string type, string expected)
    {
        // The last arm builds the Vector3 action for any name not listed above it, so a new row in
        // Checks needs its own arm or it will test the wrong type.
        VUKAction action = type switch
        {
            nameof(ModifyBoolValueAction) => Set(Make<ModifyBoolValueAction>(), a => a.negate = Global<BoolValue>("")),
            nameof(ModifyColorValueAction) => Set(Make<ModifyColorValueAction>(), a => (a.modificationAmount, a.modificationPercentage) = (Global<ColorValue>(""), Global<FloatValue>(""))),
            nameof(ModifyStringValueAction) => Set(Make<ModifyStringValueAction>(), a => a.toReplace = Global<StringValue>("")),
            _ => Set(Make<ModifyVector3ValueAction>(), a => a.modificationAmount = Global<Vector3Value>("")),
        };

        Assert.Equal(expected, Describe(action.Validate()));
    }

    /// <summary>
    /// Returns the same instance it changed, so an arm of the switch can build and configure an
    /// action in one expression. T stays the concrete type, which gives the lambda access to its
    /// fields.
    /// </summary>
    private static T Set<T>(T action, Action<T> change)
    {
        change(action);
        return action;
    }
}
