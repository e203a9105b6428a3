/*
 * Checks LocalFiles against real entries on disk: whole reads of regular files, refusal of other
 * kinds of entry, and flushing of a folder. A fresh temporary folder is made for each test and
 * deleted with its contents afterwards. Reads that could block run on a pool thread against a time
 * limit, so a failure shows as a failed assertion rather than a hung run.
 */
using System.Diagnostics;
using System.Text;

namespace Korvane.Engine.Tests.Platform;

public sealed class LocalFilesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "korvane-files-" + Guid.NewGuid().ToString("N"));

    public LocalFilesTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_regular_file_reads_whole_and_a_missing_one_is_not_found()
    {
        var path = Path.Combine(folder, "a.json");
        // The é takes two bytes in UTF-8, so the 7 characters are 8 bytes on disk and a mix-up of
        // the two counts would show.
        File.WriteAllText(path, "{\"é\":1}");

        Assert.Equal("{\"é\":1}", LocalFiles.ReadAllText(path, Encoding.UTF8));
        Assert.Throws<FileNotFoundException>(() => LocalFiles.OpenRegularForRead(Path.Combine(folder, "none")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4096)]
    [InlineData(300_001)]
    public void Reading_all_bytes_gives_the_whole_file(int size)
    {
        var path = Path.Combine(folder, "data.bin");
        // The i / 256 term stops the pattern repeating every 256 bytes: byte 0 is 0 but byte 256
        // is 1, so a repeated or misplaced block is noticed.
        var bytes = Enumerable.Range(0, size).Select(i => (byte)(i * 31 + i / 256)).ToArray();
        File.WriteAllBytes(path, bytes);

        Assert.Equal(bytes, LocalFiles.ReadAllBytes(path));
        Assert.Throws<FileNotFoundException>(() => LocalFiles.ReadAllBytes(Path.Combine(folder, "none")));
    }

    [Theory]
    [InlineData("fifo", false)]
    [InlineData("/dev/zero", false)]
    [InlineData("folder", false)]
    [InlineData("fifo", true)]
    [InlineData("/dev/zero", true)]
    [InlineData("folder", true)]
    public async Task Anything_but_a_regular_file_is_refused_at_once(string what, bool wholeFile)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = what switch
        {
            "fifo" => Path.Combine(folder, "pipe"),
            "folder" => folder,
            _ => what,
        };
        if (what == "fifo")
            using (var mkfifo = Process.Start("mkfifo", path)) await mkfifo.WaitForExitAsync();

        // Opening a pipe with no writer can block, and /dev/zero has no end, so the call must not
        // run on the test's own thread.
        var open = wholeFile ? Task.Run(() => (object)LocalFiles.ReadAllBytes(path)) : Task.Run(() => (object)LocalFiles.OpenRegularForRead(path));

        // WhenAny returns whichever task ends first; getting the delay back means the call hung.
        Assert.Same(open, await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20))));
        var error = await Assert.ThrowsAnyAsync<IOException>(() => open);
        Assert.Contains(path, error.Message);
    }

    [Fact]
    public void A_folder_can_be_flushed_and_a_missing_one_is_an_error()
    {
        LocalFiles.SyncFolder(folder);

        if (OperatingSystem.IsLinux())
            Assert.Throws<FileNotFoundException>(() => LocalFiles.SyncFolder(Path.Combine(folder, "none")));
    }
}
