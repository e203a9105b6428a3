/*
 * Tests how storage treats save files it cannot read, files whose stored key differs from the one
 * they were found under, and temporaries left in the folder. The tests put files in place by hand,
 * go through Storage, and then look at the folder, the error or the captured log. For damaged
 * files the order of calls matters: the load has to fail first, and it is the following save that
 * sets the old file aside.
 */
using System.Diagnostics;
using Korvane.Engine;

namespace Korvane.Tests.Storage;

/// <summary>Saves a player's machine damaged, replaced or left half-written: nothing readable in them is lost.</summary>
public class DamagedSaveTests : StorageFixture
{
    private string ItemFile => DataFile("k1", "LevelItem.kvs");

    [Theory]
    [InlineData("{\"storageKey\":\"k1\",")]
    [InlineData("\u00ff\u00fe not text")]
    public void A_file_that_failed_to_load_is_kept_aside_before_the_next_save_and_the_log_names_both(string damaged)
    {
        Directory.CreateDirectory(DataFile("k1"));
        // Latin1 writes each of these characters as one byte, so the second case begins with the
        // bytes FF and FE, which are not valid UTF-8.
        File.WriteAllText(ItemFile, damaged, System.Text.Encoding.Latin1);
        // Compared as bytes, because decoding damaged contents to text could hide a change.
        var original = File.ReadAllBytes(ItemFile);
        Failure(Storage.Load<LevelItem>(["k1"]));
        using var log = EngineLog.Capture();

        // The capture opened after the failed load, so the warning comes from a save. Two saves
        // leave one kept file and one warning: only the first has something unreadable to set
        // aside, and the second simply overwrites, leaving coins at 2.
        Resolved(Storage.Save(new LevelItem { data = { ["coins"] = 1 } }, null, null));
        Resolved(Storage.Save(new LevelItem { data = { ["coins"] = 2 } }, null, null));

        var kept = Assert.Single(Directory.GetFiles(DataFile("k1"), "LevelItem.kvs.unreadable-*"));
        Assert.Equal(original, File.ReadAllBytes(kept));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("'" + ItemFile + "'", warning.Message);
        Assert.Contains("'" + kept + "'", warning.Message);
        Assert.Equal(2, Json.ParseObject(File.ReadAllText(ItemFile))["coins"]);
    }

    /// <summary>
    /// A missing file loads as null and does not count as a failure, so neither save here has a
    /// reason to keep a copy.
    /// </summary>
    [Fact]
    public void A_file_that_loaded_or_was_missing_is_overwritten_without_a_copy()
    {
        Assert.Null(Resolved(Storage.Load<LevelItem>(["k1"])));
        Resolved(Storage.Save(new LevelItem(), null, null));
        Resolved(Storage.Load<LevelItem>(["k1"]));
        Resolved(Storage.Save(new LevelItem(), null, null));

        Assert.Equal(["data/k1/LevelItem.kvs"], SandboxFiles());
    }

    /// <summary>
    /// Each round damages the file, fails to load it and saves over it. The round number makes the
    /// contents differ, "[0" and "[1", so a second copy that replaced the first would be noticed.
    /// </summary>
    [Fact]
    public void Each_failed_load_keeps_its_own_copy()
    {
        for (var i = 0; i < 2; i++)
        {
            Directory.CreateDirectory(DataFile("k1"));
            File.WriteAllText(ItemFile, "[" + i);
            Failure(Storage.Load<LevelItem>(["k1"]));
            Resolved(Storage.Save(new LevelItem(), null, null));
        }

        // GetFiles promises no order, hence the sort before comparing.
        var kept = Directory.GetFiles(DataFile("k1"), "LevelItem.kvs.unreadable-*").Select(File.ReadAllText).Order().ToList();
        Assert.Equal(["[0", "[1"], kept);
    }

    /// <summary>
    /// The key used for the lookup wins over the one in the file: found under k1 with "elsewhere"
    /// inside gives k1 and a warning. With an empty lookup key the file's own key is taken, without
    /// a warning.
    /// </summary>
    [Theory]
    [InlineData("k1", "elsewhere", "k1", true)]
    [InlineData("", "elsewhere", "elsewhere", false)]
    [InlineData("k1", "k1", "k1", false)]
    public void An_item_found_under_a_key_keeps_it_whatever_the_file_says(string foundUnder, string inFile, string expected, bool warns)
    {
        // An empty key stands for the data folder itself.
        var folder = foundUnder.Length > 0 ? DataFile(foundUnder) : Data;
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "LevelItem.kvs");
        File.WriteAllText(file, "{\"storageKey\":\"" + inFile + "\"}");
        using var log = EngineLog.Capture();

        var item = Assert.IsType<LevelItem>(Resolved(Storage.Load<LevelItem>([foundUnder])));

        Assert.Equal(expected, item.loaded!["storageKey"]);
        Assert.Equal(warns, log.Warnings.Any(w => w.Message.Contains("'" + file + "'", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_fifo_in_place_of_a_save_fails_the_load_naming_it_instead_of_waiting()
    {
        // Elsewhere the test ends here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(DataFile("k1"));
        using (var mkfifo = Process.Start("mkfifo", ItemFile)) mkfifo.WaitForExit();

        // Opening a fifo for reading blocks while nobody writes to it. The load therefore runs as
        // a task in a race against 20 seconds, so a load that waits fails the test instead of
        // hanging it.
        var load = Task.Run(() => Storage.Load<LevelItem>(["k1"]));

        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))));
        var error = Failure(await load);
        Assert.Contains("'" + ItemFile + "'", error.Message);
        Assert.Contains("not a regular file", error.Message);
    }

    /// <summary>
    /// To be removed, a temporary has to carry this file's name and a Guid and be old enough: two
    /// minutes is, 50 seconds is not. The files otherFiles and notOurs are as old as stale, so it
    /// is their names alone that keep them.
    /// </summary>
    [Fact]
    public void A_write_removes_its_files_stale_temporaries_but_not_young_ones_or_other_files()
    {
        Directory.CreateDirectory(DataFile("k1"));
        var stale = DataFile("k1", ".LevelItem.kvs." + Guid.NewGuid().ToString("N") + ".tmp");
        var young = DataFile("k1", ".LevelItem.kvs." + Guid.NewGuid().ToString("N") + ".tmp");
        var otherFiles = DataFile("k1", ".Other.kvs." + Guid.NewGuid().ToString("N") + ".tmp");
        var notOurs = DataFile("k1", ".LevelItem.kvs.notes.tmp");
        foreach (var path in new[] { stale, young, otherFiles, notOurs }) File.WriteAllText(path, "{");
        var twoMinutesAgo = DateTime.UtcNow.AddMinutes(-2);
        foreach (var path in new[] { stale, otherFiles, notOurs }) File.SetLastWriteTimeUtc(path, twoMinutesAgo);
        File.SetLastWriteTimeUtc(young, DateTime.UtcNow.AddSeconds(-50));

        Resolved(Storage.Save(new LevelItem(), null, null));

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(young));
        Assert.True(File.Exists(otherFiles));
        Assert.True(File.Exists(notOurs));
        Assert.True(File.Exists(ItemFile));
    }
}
