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
        File.WriteAllText(path, "{\"é\":1}");

        Assert.Equal("{\"é\":1}", LocalFiles.ReadAllText(path, Encoding.UTF8));
        Assert.Throws<FileNotFoundException>(() => LocalFiles.OpenRegularForRead(Path.Combine(folder, "none")));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("folder")]
    public async Task Anything_but_a_regular_file_is_refused_at_once(string what)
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

        var open = Task.Run(() => LocalFiles.OpenRegularForRead(path));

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
