/*
 * Pins down how an account's password is hashed, checked and stored. The stored form has four
 * parts split by dollar signs: scheme, round count, salt and hash. SetPassword makes it and
 * CheckPassword reads it back, while Save and Load carry it through the account file as it is. The
 * round count comes from the open project's settings, which is why the hashing tests see the 1000
 * that the fixture writes, while the settings test opens projects of its own.
 */
using Korvane.Engine;
using Korvane.Players;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Tests.Accounts;

public sealed class PasswordTests : PlayerFixture
{
    [Fact]
    public void EachAccountGetsItsOwnSaltedFormThatOnlyTheRightPasswordMatches()
    {
        var ann = new Account { username = "ann" };
        var bob = new Account { username = "bob" };
        ann.SetPassword("correct horse");
        bob.SetPassword("correct horse");

        // The same password gives two different forms because each call uses its own salt.
        Assert.NotEqual(ann.password, bob.password);
        Assert.StartsWith("pbkdf2-sha256$1000$", ann.password, StringComparison.Ordinal);
        Assert.DoesNotContain("correct horse", ann.password, StringComparison.Ordinal);
        Assert.True(ann.CheckPassword("correct horse"));
        Assert.False(ann.CheckPassword("correct horse "));
        Assert.False(ann.CheckPassword(""));
    }

    /// <summary>
    /// The first case stores the very text that is then tried, so falling back to a plain
    /// comparison would show up as a match. The others break one part or another of the form: a
    /// foreign scheme, zero rounds, bad base64 or empty parts. The check must answer false for them
    /// and not throw.
    /// </summary>
    [Theory]
    [InlineData("correct horse")]
    [InlineData("md5$abc")]
    [InlineData("pbkdf2-sha256$0$AAAA$AAAA")]
    [InlineData("pbkdf2-sha256$1000$not base64!$AAAA")]
    [InlineData("pbkdf2-sha256$1000$$")]
    // Forms edited to make a check run for hours: a huge round count, a salt or hash of another length.
    [InlineData("pbkdf2-sha256$2147483647$AAAAAAAAAAAAAAAAAAAAAA==$AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=")]
    [InlineData("pbkdf2-sha256$1000$AAAAAAAAAAAAAAAAAAAAAA==$AAAA")]
    [InlineData("pbkdf2-sha256$1000$AAAA$AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=")]
    [InlineData("")]
    public void AForeignOrBrokenFormMatchesNothingAndIsSavedUnchanged(string form)
    {
        // Saving needs the storage service that Host provides; the check alone does not.
        Host();
        var account = new Account { username = "old", password = form };

        Assert.False(account.CheckPassword("correct horse"));
        Resolved<bool>(account.Save());
        Assert.Equal(form, Json.ParseObject(File.ReadAllText(Path.Combine(Data, "old", "Account.kvs")))["password"]);
    }

    [Fact]
    public void TheStoredFormRoundTripsThroughTheAccountFileAndNoClearTextIsWrittenOrLogged()
    {
        Host();
        // Opened before the password is set, so hashing, saving and loading are all covered by the
        // search for clear text at the end.
        using var log = EngineLog.Capture();
        var account = new Account { username = "ann", email = "ann@example.org", nickname = "Ann" };
        account.SetPassword("hunter2-secret");
        Resolved<bool>(account.Save());

        var storage = Conductor.instance!.GetLocalServiceByInterface<IStorageService>()!;
        var loaded = Resolved<Account>(storage.Load<Account>(new[] { "ann" }));

        Assert.Equal((account.password, "ann@example.org", "Ann"), (loaded.password, loaded.email, loaded.nickname));
        Assert.True(loaded.CheckPassword("hunter2-secret"));
        var file = File.ReadAllText(Path.Combine(Data, "ann", "Account.kvs"));
        // These four keys, in this order, are the whole record, so a field added to the saved
        // account must be added here too.
        Assert.Equal(new[] { "username", "password", "email", "nickname" }, Json.ParseObject(file).Keys);
        Assert.DoesNotContain("hunter2", file, StringComparison.Ordinal);
        Assert.DoesNotContain(log.Entries, e => e.ToString().Contains("hunter2", StringComparison.Ordinal));
    }

    /// <summary>
    /// Null stands for a project without a settings section. Zero, text and the largest int are
    /// refused and give 600,000 with a warning, so there is an upper limit as well as a lower one;
    /// 2500 is taken as it is, silently.
    /// </summary>
    [Theory]
    [InlineData(null, 600_000, true)]
    [InlineData("{ \"passwordHashIterations\": 0 }", 600_000, true)]
    [InlineData("{ \"passwordHashIterations\": \"many\" }", 600_000, true)]
    [InlineData("{ \"passwordHashIterations\": 2147483647 }", 600_000, true)]
    [InlineData("{ \"passwordHashIterations\": 2500 }", 2500, false)]
    public void IterationsComeFromTheSettingsOrTheDefaultWithAWarning(string? settings, int expected, bool warns)
    {
        // Opening this project replaces the one the fixture opened, so Iterations reads these
        // settings and not the fixture's 1000.
        using var project = new SettingsProject(settings);
        using var log = EngineLog.Capture();

        Assert.Equal(expected, PasswordHash.Iterations());
        Assert.Equal(warns, log.Warnings.Any(w => w.Message.Contains("passwordHashIterations")));
    }

    /// <summary>Opens a project with the given settings section for the life of the object.</summary>
    private sealed class SettingsProject : IDisposable
    {
        private readonly string folder = Path.Combine(Path.GetTempPath(), "korvane-settings-" + Guid.NewGuid().ToString("N"));

        public SettingsProject(string? settings)
        {
            Directory.CreateDirectory(Path.Combine(folder, "scenes"));
            // The settings text is pasted in as raw JSON, so it must be a complete value. With
            // null the key is left out altogether, which is a different case from an empty
            // section.
            File.WriteAllText(Path.Combine(folder, "project.json"), "{ \"title\": \"S\", \"scenes\": [\"Main\"]" + (settings is null ? "" : ", \"settings\": " + settings) + " }");
            File.WriteAllText(Path.Combine(folder, "scenes", "Main.json"), "{ \"objects\": [] }");
            Project.Open(folder);
        }

        /// <summary>
        /// Removes the folder only. The next fixture opens a project of its own in its constructor.
        /// </summary>
        public void Dispose() => Directory.Delete(folder, recursive: true);
    }
}
