/*
 * Exercises the actions that fetch a localized text into a variable and that switch the current
 * locale. Both find the localization service through the conductor, so tests host one first,
 * except where its absence is the point. Identifiers and targets are given as values that may
 * refer to a variable on the context's owner, which is why each run passes that owner in its
 * context.
 */
using Korvane.Engine;
using Korvane.Localization;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Localization.LocaleFixtures;

namespace Korvane.Tests.Localization;

public class LocalizationActionTests
{
    public LocalizationActionTests()
    {
        EngineLoop.Reset();
    }

    /// <summary>
    /// The action sits on a different object from the holder, and its target names the variable
    /// "shown" on the owner. It therefore reaches the holder only when run with a context whose
    /// owner is the holder's object.
    /// </summary>
    private static (GetLocalizedStringAction action, ValueHolder holder) Getter(string id)
    {
        var owner = new GameObject("Owner");
        var holder = owner.AddComponent<ValueHolder>();
        // A known starting text lets a test tell an untouched variable from one that was written.
        holder["shown"] = new StringValue("before");
        var action = new GameObject("Get").AddComponent<GetLocalizedStringAction>();
        action.localizationID = new StringValue(id);
        action.target = new StringValue { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "shown" };
        return (action, holder);
    }

    private static string? Shown(ValueHolder holder) => ((StringValue)holder["shown"]!).value;

    /// <summary>
    /// French has no "score", so the last case writes the identifier itself into the variable.
    /// </summary>
    [Theory]
    [InlineData("en", "title", "Catch the ball")]
    [InlineData("fr", "title", "Attrape la balle")]
    [InlineData("fr", "score", "score")]
    public void Getting_a_text_writes_it_in_the_current_locale_into_the_target(string locale, string id, string expected)
    {
        var service = Hosted(EnglishAndFrench());
        service.SetLocale(locale);
        var (action, holder) = Getter(id);

        var run = action.Run(new VUKContext(holder.GameObject));

        // The result is already resolved when Run returns, so the text can be checked at once.
        Assert.True(run.called);
        Assert.Equal(expected, Shown(holder));
    }

    [Fact]
    public void Without_a_localization_service_both_actions_do_nothing()
    {
        var (getter, holder) = Getter("title");
        var setter = new GameObject("Set").AddComponent<SetLocaleAction>();
        setter.localeID = new StringValue("fr");
        using var log = EngineLog.Capture();

        getter.Run(new VUKContext(holder.GameObject));
        setter.Run(new VUKContext(holder.GameObject));

        Assert.Equal("before", Shown(holder));
        // Messages starting with "Please move" are left out of the check; any other warning or
        // error fails the test.
        Assert.DoesNotContain(log.Entries, e => e.Severity >= LogSeverity.Warning && !e.Message.StartsWith("Please move", StringComparison.Ordinal));
    }

    [Fact]
    public void Setting_a_locale_reads_its_identifier_in_the_context()
    {
        var service = Hosted(EnglishAndFrench());
        var owner = new GameObject("Owner");
        owner.AddComponent<ValueHolder>()["language"] = new StringValue("fr");
        var action = new GameObject("Set").AddComponent<SetLocaleAction>();
        // The identifier is not stored in the action but looked up at run time, as "language" on
        // the context's owner.
        action.localeID = new StringValue { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "language" };

        action.Run(new VUKContext(owner));

        Assert.Equal("fr", service.GetLocale());
        Assert.Equal("Attrape la balle", service.GetLocalizedString("title"));
    }

    [Fact]
    public void Authoring_checks_report_each_unnamed_reference_under_its_field()
    {
        var runner = new GameObject("Runner");
        var get = new GameObject("Get").AddComponent<GetLocalizedStringAction>();
        var set = new GameObject("Set").AddComponent<SetLocaleAction>();
        get.Transform.SetParent(runner.Transform, false);
        set.Transform.SetParent(runner.Transform, false);
        // Each reference names the owner as its target but leaves the variable name unset, which
        // is the fault validation must find.
        get.localizationID = new StringValue { referenceTarget = new VUKTarget(VUKTargetType.Owner) };
        get.target = new StringValue { referenceTarget = new VUKTarget(VUKTargetType.Owner) };
        set.localeID = new StringValue { referenceTarget = new VUKTarget(VUKTargetType.Owner) };

        // The comparison is ordered, so the identifier must be reported before the target, each
        // under its own field name.
        Assert.Equal(["localizationID", "target"], get.Validate().Where(r => r.message == "Reference Name not set!").Select(r => r.name));
        Assert.Equal(["localeID"], set.Validate().Where(r => r.message == "Reference Name not set!").Select(r => r.name));
    }
}
