/*
 * Checks that Preferences keeps typed values in memory, writes them to a JSON file and reads them
 * back. DataFolderFixture points the file into a temporary folder for each test, and Restart
 * resets the engine so that the next read has to load from disk. The usual path is therefore set,
 * Save or Quit, Restart, then get. Unreadable files are covered as well: they must be reported and
 * must survive the next save.
 */
namespace Korvane.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly DataFolderFixture data = new();

    public void Dispose() => data.Dispose();

    // Drops what is in memory, as a new run of the game would, so the next read comes from the file.
    private static void Restart() => EngineLoop.Reset();

    [Fact]
    public void EntriesOfEachTypeSurviveASaveAndARestart()
    {
        Preferences.SetString("name", "Ann \"the\" Brave");
        // Edge values for the format: int.MinValue is the lowest int, 0.1f must come back exactly,
        // and NaN has no number form in standard JSON.
        Preferences.SetInt("level", int.MinValue);
        Preferences.SetFloat("volume", 0.1f);
        Preferences.SetFloat("odd", float.NaN);
        Preferences.Save();
        Restart();

        Assert.Equal("Ann \"the\" Brave", Preferences.GetString("name"));
        Assert.Equal(int.MinValue, Preferences.GetInt("level"));
        Assert.Equal(0.1f, Preferences.GetFloat("volume"));
        Assert.True(float.IsNaN(Preferences.GetFloat("odd")));
        // Shows that the fixture's folder is in use and not the user's own data folder.
        Assert.StartsWith(data.Root, Preferences.FilePath);
        Assert.True(File.Exists(Preferences.FilePath));
    }

    [Fact]
    public void MissingEntriesAndEntriesOfAnotherTypeReadAsTheDefault()
    {
        Preferences.SetInt("n", 3);
        Assert.Equal(0, Preferences.GetInt("missing"));
        Assert.Equal(7, Preferences.GetInt("missing", 7));
        // The entry exists as an int, so reading it as a string or float gives the default rather
        // than a converted "3", while HasKey still answers true.
        Assert.Equal("", Preferences.GetString("n"));
        Assert.Equal(0f, Preferences.GetFloat("n"));
        Assert.True(Preferences.HasKey("n"));
        // A key holds one value of one type: writing a string replaces the int, which then reads
        // as 0.
        Preferences.SetString("n", "text");
        Assert.Equal(0, Preferences.GetInt("n"));
        Assert.Equal("text", Preferences.GetString("n"));
    }

    [Fact]
    public void DeletingKeysAndEverythingIsSavedToo()
    {
        Preferences.SetInt("a", 1);
        Preferences.SetInt("b", 2);
        Preferences.Save();
        // The key was already on disk, so the deletion lasts only if the second Save writes the
        // file without it.
        Preferences.DeleteKey("a");
        Assert.False(Preferences.HasKey("a"));
        Preferences.Save();
        Restart();
        Assert.False(Preferences.HasKey("a"));
        Assert.True(Preferences.HasKey("b"));

        Preferences.DeleteAll();
        Preferences.Save();
        Restart();
        Assert.False(Preferences.HasKey("b"));
    }

    [Fact]
    public void UnsavedChangesAreWrittenWhenTheEngineQuits()
    {
        Preferences.SetString("k", "v");
        // Save is not called here, so the value can reach the disk only through Quit.
        EngineLoop.Quit();
        Restart();
        Assert.Equal("v", Preferences.GetString("k"));
    }

    [Fact]
    public void SavingReplacesTheFileWholeAndLeavesNoTemporaryFile()
    {
        Preferences.SetInt("a", 1);
        Preferences.Save();
        Preferences.SetInt("a", 2);
        Preferences.Save();
        var folder = Path.GetDirectoryName(Preferences.FilePath)!;
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        // Two saves of the same key must leave one document with one entry, not appended text.
        Assert.Single(Json.ParseObject(File.ReadAllText(Preferences.FilePath)));
        Restart();
        Assert.Equal(2, Preferences.GetInt("a"));
    }

    /// <summary>
    /// Four ways to be unreadable: broken syntax, a root that is not an object, an entry that is
    /// not an object, and an entry whose value does not match its type name.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 5}")]
    [InlineData("{\"a\": {\"int\": \"five\"}}")]
    public void ACorruptedFileIsReportedLeftInPlaceAndPreferencesStartEmpty(string content)
    {
        var path = Preferences.FilePath;
        File.WriteAllText(path, content);
        using var log = EngineLog.Capture();

        // This first read triggers the load. The bad content gives no entries and a single logged
        // error that names the path.
        Assert.False(Preferences.HasKey("a"));

        Assert.Single(log.Entries, e => e.Severity == LogSeverity.Error && e.Message.Contains(path));
        // Loading alone must not change the bad file; it is moved aside only by the save below.
        Assert.Equal(content, File.ReadAllText(path));
        Preferences.SetInt("b", 1);
        Preferences.Save();
        // The unreadable file is kept beside the new one rather than lost.
        Assert.Contains(Directory.GetFiles(Path.GetDirectoryName(path)!), f => f.Contains(".unreadable-") && File.ReadAllText(f) == content);
        Restart();
        Assert.Equal(1, Preferences.GetInt("b"));
    }

    [Fact]
    public void TheFileOutlivesTheProcessInAReadableForm()
    {
        Preferences.SetFloat("f", 2f);
        Preferences.SetInt("i", 2);
        Preferences.Save();
        // An entry is an object whose single key names the type, as in "i": {"int": 2}. The whole
        // number 2f must still be written so that the parser gives a double, or its type would be
        // lost on reading.
        var root = Json.ParseObject(File.ReadAllText(Preferences.FilePath));
        var f = Assert.IsType<Dictionary<string, object?>>(root["f"]);
        Assert.IsType<double>(f["float"]);
        var i = Assert.IsType<Dictionary<string, object?>>(root["i"]);
        Assert.IsType<int>(i["int"]);
    }
}
