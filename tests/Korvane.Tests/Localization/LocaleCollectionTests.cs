/*
 * Checks how a locale collection builds its look-up from authored pairs and how it answers bad
 * requests. Collections are built in memory by the fixtures, and the captured log is compared in
 * full, so an extra message also fails a test.
 */
using Korvane.Engine;
using Korvane.Localization;
using static Korvane.Tests.Localization.LocaleFixtures;

namespace Korvane.Tests.Localization;

public class LocaleCollectionTests
{
    public LocaleCollectionTests()
    {
        EngineLoop.Reset();
    }

    [Fact]
    public void Initializing_readies_every_locale_keeps_the_first_of_a_repeated_identifier_and_skips_a_missing_one()
    {
        var first = Locale(("title", "Hello"));
        var second = Locale(("title", "Howdy"));
        var collection = Collection(("en", first), ("de", null), ("en", second));
        using var log = EngineLog.Capture();

        collection.initialize();

        Assert.Same(first, collection.GetLocale("en"));
        // The test does not initialize this locale itself, so getting the text shows that the
        // collection did so.
        Assert.Equal("Hello", first.GetLocalizedString("title"));
        Assert.Equal([(LogSeverity.Warning, "Locale for de is not set. Ignoring.")], log.Entries.Select(e => (e.Severity, e.Message)));
    }

    [Fact]
    public void Asking_before_initializing_or_for_an_unlisted_identifier_logs_an_error_and_answers_none()
    {
        var collection = Collection(("en", Locale()));
        using var log = EngineLog.Capture();

        // The same identifier that is listed still fails here, because the look-up does not exist
        // until initialize has run.
        Assert.Null(collection.GetLocale("en"));
        collection.initialize();
        Assert.Null(collection.GetLocale("fr"));

        Assert.Equal(
        [
            (LogSeverity.Error, "LocaleCollection has not been initialized."),
            (LogSeverity.Error, "LocaleCollection does not contains Locale for fr"),
        ], log.Entries.Select(e => (e.Severity, e.Message)));
    }
}
