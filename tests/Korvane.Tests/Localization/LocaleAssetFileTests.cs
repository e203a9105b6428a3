/*
 * Checks that locales and a locale collection can be loaded from JSON files in a project folder.
 * The constructor writes a small project to a temporary folder: two locales and a collection that
 * refers to them by asset path. A test may overwrite or add files first, then opens the project,
 * loads an asset and, for a collection, initializes it before looking anything up. Disposing
 * resets the engine and deletes the folder.
 */
using System.Text;
using Korvane.Engine;
using Korvane.Localization;

namespace Korvane.Tests.Localization;

/// <summary>Locales and their collection authored as files of a project folder.</summary>
public sealed class LocaleAssetFileTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per instance keeps tests from seeing each other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "korvane-locales-" + Guid.NewGuid().ToString("N"));

    public LocaleAssetFileTests()
    {
        EngineLoop.Reset();
        Write("project.json", """{ "title": "Locales", "scenes": ["Main"] }""");
        Write("scenes/Main.json", """{ "objects": [] }""");
        Write("assets/locales/English.json", """
            { "type": "Locale", "localizationPair": [ { "locID": "title", "locString": "Catch the ball" } ] }
            """);
        // Saved by a text editor that puts a byte-order mark first.
        Write("assets/locales/French.json", "\uFEFF" + """
            { "type": "Locale", "localizationPair": [ { "locID": "title", "locString": "Attrape la balle" } ] }
            """);
        // References are paths below the assets folder without the .json extension.
        Write("assets/locales/Locales.json", """
            { "type": "LocaleCollection", "localizationPair": [
                { "localeID": "en", "locale": { "asset": "locales/English" } },
                { "localeID": "fr", "locale": { "asset": "locales/French" } } ] }
            """);
    }

    private void Write(string relative, string text)
    {
        var full = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The encoder adds no byte-order mark, so French.json is the one file that starts with it,
        // through the character in its text.
        File.WriteAllText(full, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        try
        {
            // Clean-up is best effort: an IOException, such as from a file still in use, must not
            // fail a test that has passed.
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_collection_file_refers_to_locale_files_and_serves_their_texts()
    {
        Project.Open(root);
        using var log = EngineLog.Capture();

        var collection = AssetDatabase.Load<LocaleCollection>("locales/Locales")!;
        collection.initialize();

        Assert.Equal("Catch the ball", collection.GetLocale("en")!.GetLocalizedString("title"));
        Assert.Equal("Attrape la balle", collection.GetLocale("fr")!.GetLocalizedString("title"));
        // Reads the map directly because GetLocale logs an error for an unlisted identifier, which
        // would break the empty-log check that follows.
        Assert.Null(collection.locPair!.GetValueOrDefault("de"));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The reported path goes as deep as the fault: a number used as an identifier names the entry
    /// and its field, while text in place of the whole list names just the list.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Locale", "localizationPair": [ { "locID": 5, "locString": "x" } ] }""", "localizationPair[0].locID")]
    [InlineData("""{ "type": "Locale", "localizationPair": "title" }""", "localizationPair")]
    public void A_malformed_locale_file_is_reported_naming_the_file_and_the_field(string text, string field)
    {
        Write("assets/locales/Broken.json", text);
        Project.Open(root);
        using var log = EngineLog.Capture();

        AssetDatabase.Load<Locale>("locales/Broken");

        Assert.Contains(log.Entries, e => e.Severity == LogSeverity.Error && e.Message.Contains("Broken.json") && e.Message.Contains(field));
    }

    [Fact]
    public void A_missing_locale_file_is_reported_by_its_path()
    {
        // Replaces the constructor's collection before the project is opened. German.json is not
        // written, so loading logs the missing path and initializing then skips the entry like one
        // with no locale.
        Write("assets/locales/Locales.json", """
            { "type": "LocaleCollection", "localizationPair": [ { "localeID": "de", "locale": { "asset": "locales/German" } } ] }
            """);
        Project.Open(root);
        using var log = EngineLog.Capture();

        var collection = AssetDatabase.Load<LocaleCollection>("locales/Locales")!;
        collection.initialize();

        Assert.Contains(log.Entries, e => e.Severity == LogSeverity.Error && e.Message.Contains("locales/German"));
        Assert.Contains("Locale for de is not set. Ignoring.", log.Messages);
    }
}
