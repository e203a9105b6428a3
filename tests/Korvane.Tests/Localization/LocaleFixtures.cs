/*
 * Builds the in-memory locales, collections and hosted service that the localization tests share.
 * The assets come back filled but not initialized, so a caller must initialize them or pass the
 * collection to a hosted service, which does so on registering.
 */
using Korvane.Engine;
using Korvane.Localization;
using Korvane.VUK;

namespace Korvane.Tests.Localization;

internal static class LocaleFixtures
{
    public static Locale Locale(params (string id, string text)[] pairs)
    {
        var locale = ConfigurationAsset.CreateInstance<Locale>();
        foreach (var (id, text) in pairs) locale.localizationPair.Add(new LocalizationPair(id, text));
        return locale;
    }

    public static LocaleCollection Collection(params (string id, Locale? locale)[] pairs)
    {
        var collection = ConfigurationAsset.CreateInstance<LocaleCollection>();
        foreach (var (id, locale) in pairs) collection.localizationPair.Add(new LocalePair(id, locale));
        return collection;
    }

    /// <summary>
    /// French deliberately lacks "score", so tests can see a missing text answered by its
    /// identifier.
    /// </summary>
    public static LocaleCollection EnglishAndFrench() => Collection(
        ("en", Locale(("title", "Catch the ball"), ("score", "Score"))),
        ("fr", Locale(("title", "Attrape la balle"))));

    /// <summary>A conductor whose one child carries a localization service set up before the conductor wakes.</summary>
    public static LocalizationService Hosted(LocaleCollection? collection, bool showDebugLogs = false)
    {
        var root = new GameObject("Conductor");
        // Kept inactive until the service has its collection and the conductor is added; otherwise
        // the service could register before it is configured.
        root.SetActive(false);
        var child = new GameObject("Localization");
        child.Transform.SetParent(root.Transform, false);
        var service = child.AddComponent<LocalizationService>();
        service.localesCollection = collection;
        service.showDebugLogs = showDebugLogs;
        root.AddComponent<Conductor>();
        root.SetActive(true);
        return service;
    }
}
