/*
 * Checks how a single locale turns its list of pairs into a look-up and what it answers when a
 * text cannot be found. In each failing look-up the identifier itself comes back, and the tests
 * differ in what is logged.
 */
using Korvane.Engine;
using Korvane.Localization;
using static Korvane.Tests.Localization.LocaleFixtures;

namespace Korvane.Tests.Localization;

public class LocaleTests
{
    public LocaleTests()
    {
        EngineLoop.Reset();
    }

    [Fact]
    public void An_identifier_listed_twice_keeps_its_first_text_and_initializing_again_starts_afresh()
    {
        var locale = Locale(("title", "First"), ("title", "Second"), ("score", "Score"));
        locale.initialize();
        Assert.Equal("First", locale.GetLocalizedString("title"));

        // Changing the pairs alone is not enough; initialize must rebuild the look-up. If it
        // merely added to the old one, "First" would still win.
        locale.localizationPair.RemoveAt(0);
        locale.initialize();
        Assert.Equal("Second", locale.GetLocalizedString("title"));
        Assert.Equal("Score", locale.GetLocalizedString("score"));
    }

    [Fact]
    public void An_uninitialized_locale_logs_an_error_and_answers_the_identifier()
    {
        var locale = Locale(("title", "Hello"));
        using var log = EngineLog.Capture();

        Assert.Equal("title", locale.GetLocalizedString("title"));
        Assert.Equal([(LogSeverity.Error, "Locale has not been initialized.")], log.Entries.Select(e => (e.Severity, e.Message)));
    }

    /// <summary>
    /// A missing identifier is silent only when a hosted service has its debug logs off. With no
    /// conductor there is no such setting to consult, and the warning is logged.
    /// </summary>
    [Theory]
    [InlineData("no conductor", true)]
    [InlineData("debug logs off", false)]
    [InlineData("debug logs on", true)]
    public void A_missing_identifier_answers_itself_and_warns_without_a_conductor_or_with_debug_logs(string setting, bool warns)
    {
        var locale = Locale(("title", "Hello"));
        // Hosting initializes the locale through its collection, so only the other branch has to
        // call initialize.
        if (setting != "no conductor") Hosted(Collection(("en", locale)), showDebugLogs: setting == "debug logs on");
        else locale.initialize();
        using var log = EngineLog.Capture();

        Assert.Equal("missing", locale.GetLocalizedString("missing"));
        if (warns) Assert.Equal([(LogSeverity.Warning, "Locale does not contain a definition for missing")], log.Entries.Select(e => (e.Severity, e.Message)));
        else Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_pair_an_authored_file_left_empty_is_skipped_with_a_warning()
    {
        var locale = Locale(("title", "Hello"));
        // One entry is null and another has a null identifier. Each must be skipped with its own
        // warning, hence the count of 2, while the valid pair between them still works.
        locale.localizationPair.Insert(0, null!);
        locale.localizationPair.Add(new LocalizationPair { locID = null!, locString = "lost" });
        using var log = EngineLog.Capture();

        locale.initialize();

        Assert.Equal("Hello", locale.GetLocalizedString("title"));
        Assert.Equal(2, log.Entries.Count(e => e.Severity == LogSeverity.Warning && e.Message.Contains("has no locID")));
    }
}
