/*
 * Checks how StringValue and LocalizedValue find their text, and how VUKValueContainer files a
 * value under its kind. A read follows the value's target to the local scope, the global holder or
 * a ValueHolder on an object, and the tests pin down which outcomes fall back to the value's own
 * text and which also log a warning. Localized reads add a second stage, in which the text found
 * may serve as a key for the conductor's localizer. xUnit builds a new instance for each test, so
 * each starts from a reset engine and a fresh owner and context.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values;

public sealed class TextValueTests
{
    private readonly GameObject owner;
    private readonly VUKContext context;

    public TextValueTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("owner");
        context = new VUKContext(owner);
    }

    [Fact]
    public void AStringValueReadsAnyVariableAsItsText()
    {
        var holder = owner.AddComponent<ValueHolder>();
        holder["score"] = new IntegerValue(42);
        // The variable is an IntegerValue, yet the string read succeeds because it takes the
        // variable's text form: 42 becomes "42", and below true becomes "True".
        Assert.Equal("42", new StringValue { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "score" }.GetValue(context));
        context.scope["flag"] = new BoolValue(true);
        Assert.Equal("True", new StringValue { referenceTarget = new VUKTarget(VUKTargetType.Local), referenceName = "flag" }.GetValue(context));
        Assert.Null(new StringValue().GetValue(context)); // no text made in code stays none, not empty
    }

    [Fact]
    public void AStringValueCreatesTheVariableItReadsInATargetsHolder()
    {
        var holder = owner.AddComponent<ValueHolder>();
        var reader = new StringValue("fallback") { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "title" };
        // The holder exists but has no "title", so the read adds an empty string variable there
        // and returns its text. "fallback" is therefore not used; the value's own text serves only
        // when no holder is found.
        Assert.Equal("", reader.GetValue(context));
        var made = Assert.IsType<VUKValue<string?>>(holder["title"]);
        made.SetValue(context, "Hero");
        Assert.Equal("Hero", reader.GetValue(context));
    }

    [Fact]
    public void AStringValueWarnsWhenItFindsNoGlobalOrNoHolder()
    {
        using var log = EngineLog.Capture();
        Assert.Equal("a", new StringValue("a") { referenceTarget = new VUKTarget(VUKTargetType.Global), referenceName = "title" }.GetValue(context));
        var global = Assert.Single(log.Entries);
        Assert.Equal(("Failed finding gobal variable title", (EngineObject?)null), (global.Message, global.Context));

        Assert.Equal("b", new StringValue("b") { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "title" }.GetValue(context));
        // The capture still holds the warning from the global read at index 0, so the second
        // read's warning is at index 1.
        var missing = log.Entries[1];
        Assert.Equal(("Failed retrieving variable value title (" + owner + ")", (EngineObject?)owner), (missing.Message, missing.Context));
    }

    [Fact]
    public void AStringValueBoundToAListSourceReadsItsOwnTextWithoutAWarning()
    {
        // The owner has no ValueHolder, as in the warning case above. The difference is that Pages
        // has a member called "pages" that is a list source, so the name does resolve and nothing
        // is logged, but there is no text to take from it.
        owner.AddComponent<Pages>();
        var reader = new StringValue("own") { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "pages" };
        using var log = EngineLog.Capture();
        Assert.Equal("own", reader.GetValue(context));
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void AStringValueWithoutATargetReadsItsOwnText()
    {
        var reader = new StringValue("own") { referenceTarget = null! };
        Assert.Equal("own", reader.GetValue(context));
    }

    [Fact]
    public void ALocalizedValueReadsTheTextOfTheCurrentLocale()
    {
        // This must run before the conductor is built, since the next line makes a localizer
        // available to every later read in the test.
        Assert.Equal("greet", new LocalizedValue("greet").GetValue(context)); // no conductor: the key itself
        var (conductor, _) = ValueScene.Conductor(typeof(FakeLocalizer));
        var texts = conductor.GetLocalServiceByInterface<FakeLocalizer>()!.texts;
        // The stored text holds a backslash followed by the letter n, two characters. The expected
        // result has a real line break, so the value converts the escape after the lookup.
        texts["greet"] = "Hello\\nWorld";
        Assert.Equal("Hello\nWorld", new LocalizedValue("greet").GetValue(context));
        Assert.Equal("", new LocalizedValue("").GetValue(context));
        Assert.Equal("", new LocalizedValue { referenceTarget = null! }.GetValue(context));
    }

    [Fact]
    public void ALocalizedValueReadsScopeAndGlobalVariablesUnlocalizedAndHolderVariablesAsKeys()
    {
        var (conductor, globals) = ValueScene.Conductor(typeof(FakeLocalizer));
        conductor.GetLocalServiceByInterface<FakeLocalizer>()!.texts["greet"] = "Hello";
        // Both variables hold "greet", which has a translation, so the result shows which path
        // localizes. The global read gives back "greet", while the same text on the owner's holder
        // is looked up and gives "Hello".
        globals["line"] = new StringValue("greet");
        Assert.Equal("greet", new LocalizedValue { referenceTarget = new VUKTarget(VUKTargetType.Global), referenceName = "line" }.GetValue(context));
        owner.AddComponent<ValueHolder>()["line"] = new StringValue("greet");
        Assert.Equal("Hello", new LocalizedValue { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "line" }.GetValue(context));

        using var log = EngineLog.Capture();
        // No object is called "nobody", so the read warns and falls back to its own key, which is
        // still localized: "greet" gives "Hello".
        var missing = new LocalizedValue("greet") { referenceTarget = new VUKTarget(VUKTargetType.Named, "nobody"), referenceName = "line" };
        Assert.Equal("Hello", missing.GetValue(context));
        Assert.Equal("Failed retrieving variable value line 0", Assert.Single(log.Messages));
    }

    [Fact]
    public void ALocalizedValuesSubscriptionHearsTheVariableAndTheLocale()
    {
        var (conductor, _) = ValueScene.Conductor(typeof(FakeLocalizer));
        var localizer = conductor.GetLocalServiceByInterface<FakeLocalizer>()!;
        var heard = new List<string>();
        var value = new LocalizedValue { referenceTarget = new VUKTarget(VUKTargetType.Global), referenceName = "line" };
        // One call yields a combined subscription: the global variable "line" and the localizer's
        // locale event both reach the same callback.
        var subscription = Assert.IsType<MultiEventSubscription>(value.Subscribe(context, e => heard.Add(e.name), false));
        new StringValue { referenceTarget = new VUKTarget(VUKTargetType.Global), referenceName = "line" }.SetValue(context, "x");
        localizer.FireEvent("OnLocaleChanged", null);
        Assert.Equal(new[] { "line", "OnLocaleChanged" }, heard);

        // Unsubscribing the combined object must release its parts too. The locale event fired
        // next leaves the count at 2.
        subscription.Unsubscribe();
        localizer.FireEvent("OnLocaleChanged", null);
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void TheContainerSortsAValueIntoTheFieldOfItsKind()
    {
        var list = new List<VUKValueContainer>();
        var text = new LocalizedValue("key");
        // A LocalizedValue has no kind of its own here: it lands in the StringValue field and is
        // typed as such, while the other fields stay null.
        Assert.True(VUKValueContainer.Create("t", text, list));
        var container = Assert.Single(list);
        Assert.Equal("StringValue", container.type);
        Assert.Same(text, container.StringValue);
        Assert.Null(container.IntegerValue);
        Assert.False(VUKValueContainer.Create("t", text, list)); // the same name and object: once
        // Duplicates are judged by name and object together. "t" with the same object was refused,
        // but "u" with that object is accepted as a second entry.
        Assert.True(VUKValueContainer.Create("u", text, list));

        // A list value and a null are both refused with false rather than an exception.
        Assert.False(VUKValueContainer.Create("f", new VUKListValue<float>(), list));
        Assert.False(VUKValueContainer.Create("n", null, list));
        var quaternion = new VUKValueContainer("q", new QuaternionValue());
        Assert.True(quaternion.Init());
        Assert.Equal("QuaternionValue", quaternion.type);
        Assert.NotNull(quaternion.quaternionValue);
    }
}
