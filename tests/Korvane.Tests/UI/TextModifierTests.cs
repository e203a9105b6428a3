/*
 * Checks the text modifiers by calling them directly, with no bind around them: each test adds the
 * modifier to a new GameObject, sets its public fields and compares the returned strings. The
 * engine loop is reset before and after each test, so that no object of one test lives on into the
 * next.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.UI;

public sealed class TextModifierTests : IDisposable
{
    public TextModifierTests()
    {
        EngineLoop.Reset();
    }

    public void Dispose() => EngineLoop.Reset();

    [Theory]
    [InlineData("a-b-c", "-", "+", "", "x", "a+b+c")]
    // In list order: the second option sees what the first wrote.
    [InlineData("ab", "a", "b", "b", "c", "cc")]
    // An empty old text is skipped rather than matching everywhere.
    [InlineData("abc", "", "x", "", "y", "abc")]
    public void Replacements_apply_option_by_option(string text, string old1, string new1, string old2, string new2, string expected)
    {
        // For "ab" the first option gives "bb" and the second then gives "cc"; if both read the
        // input, the result would differ.
        var modifier = new GameObject("Mod").AddComponent<ReplaceCharsDataBindText>();
        modifier.replaceOptions = new List<ReplaceOptions>
        {
            new() { oldValue = new StringValue(old1), newValue = new StringValue(new1) },
            new() { oldValue = new StringValue(old2), newValue = new StringValue(new2) },
        };
        Assert.Equal(expected, modifier.ModifyText(new VUKContext(), text));
    }

    [Fact]
    public void Case_modifiers_change_only_the_selected_pieces_and_leave_the_joined_text()
    {
        var go = new GameObject("Mod");
        var lower = go.AddComponent<LowercaseDataBindText>();
        // Clears one flag of three: "PRE" and "BODY" are lowered under the default flags, while
        // "POST" comes back as it went in.
        lower.changePostfix = false;
        var context = new VUKContext();

        Assert.Equal(("pre", "body", "POST"), (lower.ModifyPrefix(context, "PRE"), lower.ModifyBody(context, "BODY"), lower.ModifyPostfix(context, "POST")));
        Assert.Equal("MiXeD", lower.ModifyFullText(context, "MiXeD"));
        Assert.Equal("MIXED", go.AddComponent<UppercaseDataBindText>().ModifyText(context, "MiXeD"));
    }
}
