/*
 * Covers the localization service from registration to change of locale and look-up. Most tests
 * host it under a conductor with an English and a French locale, switch locale and compare the
 * texts, the announcements and the log. The identifier of the locale and the locale object are
 * separate state: the identifier follows every request, while the object depends on what the
 * collection holds.
 */
using Korvane.Engine;
using Korvane.Localization;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Localization.LocaleFixtures;

namespace Korvane.Tests.Localization;

public class LocalizationServiceTests
{
    public LocalizationServiceTests()
    {
        EngineLoop.Reset();
    }

    [Fact]
    public void Registration_reads_the_locales_and_starts_in_english()
    {
        var service = Hosted(EnglishAndFrench());

        Assert.Same(service, Conductor.instance!.GetLocalServiceByInterface<ILocalizationService>());
        Assert.Equal("en", service.GetLocale());
        Assert.Equal("Catch the ball", service.GetLocalizedString("title"));
        Assert.Equal("unknown", service.GetLocalizedString("unknown"));
    }

    /// <summary>
    /// The service does not filter requests: setting "fr" twice announces it twice, and the
    /// unlisted "de" is announced as well, with one error from the collection.
    /// </summary>
    [Fact]
    public void Every_change_of_locale_is_announced_with_its_identifier_even_unknown_or_unchanged()
    {
        var service = Hosted(EnglishAndFrench());
        var heard = new List<object?>();
        service.Subscribe("OnLocaleChanged", e => heard.Add(e.data));
        using var log = EngineLog.Capture();

        service.SetLocale("fr");
        service.SetLocale("fr");
        service.SetLocale("de");

        Assert.Equal(["fr", "fr", "de"], heard);
        Assert.Equal([(LogSeverity.Error, "LocaleCollection does not contains Locale for de")], log.Entries.Select(e => (e.Severity, e.Message)));
    }

    [Fact]
    public void An_unknown_locale_leaves_every_look_up_answering_its_identifier_until_a_known_one_is_set()
    {
        var service = Hosted(EnglishAndFrench());

        service.SetLocale("de");
        Assert.Equal("de", service.GetLocale());
        // An unlisted identifier clears the current locale instead of keeping the previous one, so
        // even "title", which English has, comes back as its identifier.
        Assert.Null(service.currentLocale);
        Assert.Equal("title", service.GetLocalizedString("title"));

        service.SetLocale("fr");
        Assert.Equal("Attrape la balle", service.GetLocalizedString("title"));
        Assert.Equal("score", service.GetLocalizedString("score"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_current_locale_look_ups_warn_only_with_debug_logs(bool showDebugLogs)
    {
        var service = Hosted(EnglishAndFrench(), showDebugLogs);
        // The capture starts after this call, which keeps the collection's error for "de" out of
        // the log.
        service.SetLocale("de");
        using var log = EngineLog.Capture();

        Assert.Equal("title", service.GetLocalizedString("title"));

        var expected = showDebugLogs ? new[] { "Locale for de is not set" } : Array.Empty<string>();
        Assert.Equal(expected, log.Entries.Where(e => e.Severity == LogSeverity.Warning).Select(e => e.Message));
    }

    [Fact]
    public void Without_a_collection_setting_a_locale_logs_an_error_keeps_the_current_locale_and_still_announces()
    {
        // Capturing has to start before hosting, because the missing collection is reported while
        // the service registers.
        using var log = EngineLog.Capture();
        var service = Hosted(null);
        Assert.Equal(["LocaleCollection is not configured."], log.Entries.Where(e => e.Severity == LogSeverity.Error).Select(e => e.Message));
        Assert.Null(service.currentLocale);

        var kept = Locale(("title", "Kept"));
        kept.initialize();
        // Set by hand, since without a collection nothing could supply a locale. It shows that
        // this failure keeps the current locale, unlike an unlisted identifier, although GetLocale
        // moves on to "fr".
        service.currentLocale = kept;
        var heard = new List<object?>();
        service.Subscribe("OnLocaleChanged", e => heard.Add(e.data));
        service.SetLocale("fr");

        Assert.Equal(["fr"], heard);
        Assert.Equal("fr", service.GetLocale());
        Assert.Equal("Kept", service.GetLocalizedString("title"));
    }

    [Fact]
    public void Stopping_resolves_true_and_changes_nothing()
    {
        var service = Hosted(EnglishAndFrench());
        service.SetLocale("fr");

        var stop = service.Stop();

        // Stopping completes at once, so the result can be read without advancing the engine.
        Assert.True(stop.called);
        Assert.Equal(true, stop.result);
        Assert.Equal("fr", service.GetLocale());
        Assert.Equal("Attrape la balle", service.GetLocalizedString("title"));
    }

    [Fact]
    public void A_localized_value_reads_the_current_locale_and_hears_it_change()
    {
        Hosted(EnglishAndFrench());
        var title = new LocalizedValue("title");
        var context = new VUKContext(Conductor.instance!.GameObject);
        var shown = new List<string?>();
        // The callback reads the value again instead of using its argument, so the new locale must
        // already be in place when the change is announced.
        var subscription = title.Subscribe(context, _ => shown.Add(title.GetValue(context)), false);
        Assert.Equal("Catch the ball", title.GetValue(context));

        var set = new GameObject("Set").AddComponent<SetLocaleAction>();
        set.localeID = new StringValue("fr");
        set.Run(context);

        // A single entry shows that subscribing did not call back with the English text and that
        // one change of locale is heard once.
        Assert.Equal(["Attrape la balle"], shown);
        subscription!.Unsubscribe();
    }
}
