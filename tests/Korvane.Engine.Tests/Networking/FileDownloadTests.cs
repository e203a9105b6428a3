/*
 * Runs FileDownload against an HTTP server inside the test process and checks the file on disk,
 * the error text and the progress. Start returns while the transfer goes on elsewhere, so the
 * tests poll with AwaitDone or AwaitBytes, both with a deadline, before they assert. Each test has
 * its own temporary folder: finished files go to cache/bundles, and cache/downloads must hold no
 * part file once a download has ended. Dispose stops the server, clears the cache path and deletes
 * the folder.
 */
using System.IO.Compression;
using System.Text;
using Korvane.Tests.Networking;

namespace Korvane.Engine.Tests.Networking;

public sealed class FileDownloadTests : IDisposable
{
    private readonly LocalHttpServer server = new();
    /// <summary>
    /// A new GUID for each test keeps runs at the same time, and leftovers of earlier ones, from
    /// meeting in one folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "korvane-download-" + Guid.NewGuid().ToString("N"));

    public FileDownloadTests()
    {
        EngineLoop.Reset();
        Application.TemporaryCachePath = Path.Combine(folder, "cache");
    }

    public void Dispose()
    {
        server.Dispose();
        Application.TemporaryCachePath = null!;
        // A test that downloads nothing may never create the folder, and deleting a missing one
        // would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string Destination(string name = "file.bin") => Path.Combine(folder, "cache", "bundles", name);

    /// <summary>Waits (a real server answers on other threads) until the download ends.</summary>
    private static void AwaitDone(FileDownload download)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!download.IsDone && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(download.IsDone, "the download did not end");
    }

    /// <summary>
    /// Also returns, without failing, when the download ends early or time runs out; the caller's
    /// own assertions then show what is wrong.
    /// </summary>
    private static void AwaitBytes(FileDownload download, long bytes)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (download.BytesReceived < bytes && !download.IsDone && DateTime.UtcNow < deadline) Thread.Sleep(5);
    }

    /// <summary>The download failed naming its path and the cause, with no file at the destination and no part file left.</summary>
    private void AssertFailedLeavingNothing(FileDownload download, string path, string cause)
    {
        Assert.False(download.Succeeded);
        Assert.Contains(path, download.Error);
        Assert.Contains(cause, download.Error);
        Assert.False(File.Exists(Destination()));
        // GetFiles throws for a missing directory, so this also requires that the download got as
        // far as creating it.
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, "cache", "downloads")));
    }

    /// <summary>
    /// The cast keeps the low 8 bits, so index 37 gives 259 - 256 = 3. As 7 is odd, the pattern
    /// repeats only after 256 bytes, and lost or shifted pieces show up in a comparison.
    /// </summary>
    private static byte[] Body(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();

    [Fact]
    public void TheChecksumOfTheStandardCheckString()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute(Encoding.ASCII.GetBytes("123456789")));
        // Append carries on from an earlier checksum, so two pieces must give the same result as
        // the whole.
        Assert.Equal(0xCBF43926u, Crc32.Append(Crc32.Compute(Encoding.ASCII.GetBytes("1234")), Encoding.ASCII.GetBytes("56789")));
        Assert.Equal(0u, Crc32.Compute(ReadOnlySpan<byte>.Empty));
    }

    [Fact]
    public void ProgressRisesWithTheBodyInPiecesAndTheFileAppearsOnlyWhenComplete()
    {
        var body = Body(4000);
        var gate = server.ServeInPieces("/piece.bin", body, 4);

        var download = FileDownload.Start(server.BaseUrl + "/piece.bin", Destination(), 0);
        var seen = new List<float> { download.Progress };
        for (var piece = 1; piece <= 4; piece++)
        {
            // Each release lets one piece through, 4000 / 4 = 1000 bytes, so progress can be read
            // at known points.
            gate.Release();
            AwaitBytes(download, piece * 1000);
            seen.Add(download.Progress);
            // After the last piece the download may already have put the file in place, so only
            // the first three can be checked.
            if (piece < 4) Assert.False(File.Exists(Destination()));
        }
        AwaitDone(download);
        seen.Add(download.Progress);

        Assert.Equal(0f, seen[0]);
        // Quarters are exact in binary, so the floats can be compared without a tolerance. The
        // reading after the fourth piece is left out.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f }, seen.Skip(1).Take(3));
        Assert.Equal(1f, seen[^1]);
        Assert.True(download.Succeeded, download.Error);
        Assert.Equal(200, download.StatusCode);
        Assert.Equal(body, File.ReadAllBytes(Destination()));
    }

    [Theory]
    [InlineData("right", true)]
    [InlineData("wrong", false)]
    [InlineData("none", true)]
    public void TheChecksumIsComparedUnlessItIsZero(string checksum, bool kept)
    {
        var body = Body(3000);
        server.Serve("/sum.bin", body);
        // Flipping the lowest bit gives a checksum that is sure to differ; zero asks for no
        // comparison.
        var expected = checksum switch
        {
            "right" => Crc32.Compute(body),
            "wrong" => Crc32.Compute(body) ^ 1u,
            _ => 0u,
        };

        var download = FileDownload.Start(server.BaseUrl + "/sum.bin", Destination(), expected);
        AwaitDone(download);

        Assert.Equal(kept, download.Succeeded);
        Assert.Equal(kept, File.Exists(Destination()));
        // The checksum of the received bytes is reported even when it does not match or was not
        // asked for.
        Assert.Equal(Crc32.Compute(body), download.Crc);
        if (!kept)
        {
            Assert.Contains("/sum.bin", download.Error);
            Assert.Contains("checksum", download.Error);
        }
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, "cache", "downloads")));
    }

    [Theory]
    [InlineData("missing", "404")]
    [InlineData("dropped", "/drop.bin")]
    [InlineData("no server", "Cannot download")]
    [InlineData("not http", "only http and https")]
    public void AFailedDownloadSaysWhyAndLeavesNoFile(string how, string message)
    {
        // Announced for each case but requested only by "dropped", where the answer breaks off
        // before the 5000 bytes are through.
        server.ServeThenDrop("/drop.bin", Body(5000), 1000);
        var url = how switch
        {
            "missing" => server.BaseUrl + "/nothing.bin",
            "dropped" => server.BaseUrl + "/drop.bin",
            "no server" => "http://127.0.0.1:" + LocalHttpServer.FreePort() + "/file.bin",
            _ => "file:///etc/passwd",
        };

        var download = FileDownload.Start(url, Destination(), 0);
        AwaitDone(download);

        Assert.False(download.Succeeded);
        Assert.Contains(message, download.Error);
        Assert.False(File.Exists(Destination()));
        // Progress reaches 1 on failure too, so it says that the download has ended, not that it
        // worked.
        Assert.Equal(1f, download.Progress);
    }

    [Theory]
    [InlineData("before the answer")]
    [InlineData("in the body")]
    public void AServerThatStopsSendingFailsTheDownloadInsteadOfHangingIt(string where)
    {
        // Keeps the handler waiting until the test has seen the failure, then lets it finish.
        using var release = new SemaphoreSlim(0);
        server.Route("/stall.bin", async context =>
        {
            if (where == "in the body")
            {
                // Promises 5000 bytes and sends 1000; the flush pushes them out, so that the
                // silence falls in the middle of the body.
                context.Response.ContentLength64 = 5000;
                await context.Response.OutputStream.WriteAsync(Body(1000));
                await context.Response.OutputStream.FlushAsync();
            }
            // This outlasts the 20 seconds of AwaitDone, so the server cannot end the silence
            // itself while the test is still waiting for the timeout.
            await release.WaitAsync(TimeSpan.FromSeconds(30));
            context.Response.Abort();
        });

        var download = FileDownload.Start(server.BaseUrl + "/stall.bin", Destination(), 0, stallTimeout: TimeSpan.FromMilliseconds(300));
        AwaitDone(download);
        release.Release();

        AssertFailedLeavingNothing(download, "/stall.bin", "sent nothing");
    }

    [Theory]
    [InlineData("announced")]
    [InlineData("chunked")]
    public void ABodyOverTheLimitFailsAndLeavesNoFile(string how)
    {
        var body = Body(3000);
        if (how == "announced") server.Serve("/big.bin", body);
        else
            server.Route("/big.bin", async context =>
            {
                // A chunked answer gives no length in advance, so the limit can only be noticed by
                // counting the bytes as they arrive.
                context.Response.SendChunked = true;
                for (var offset = 0; offset < body.Length; offset += 500)
                {
                    // The body length must be a multiple of 500, as here with six pieces, or the
                    // last slice would run past the end and throw.
                    await context.Response.OutputStream.WriteAsync(body.AsMemory(offset, 500));
                    await context.Response.OutputStream.FlushAsync();
                }
                context.Response.Close();
            });

        var download = FileDownload.Start(server.BaseUrl + "/big.bin", Destination(), 0, maxBytes: 1000);
        AwaitDone(download);

        AssertFailedLeavingNothing(download, "/big.bin", "over the limit of 1000 bytes");
    }

    [Fact]
    public void ABodyOfExactlyTheLimitIsKept()
    {
        var body = Body(1000);
        server.Serve("/edge.bin", body);

        // The limit is inclusive: 1000 bytes pass a limit of 1000.
        var download = FileDownload.Start(server.BaseUrl + "/edge.bin", Destination(), Crc32.Compute(body), maxBytes: 1000);
        AwaitDone(download);

        Assert.True(download.Succeeded, download.Error);
        Assert.Equal(body, File.ReadAllBytes(Destination()));
    }

    [Fact]
    public void ADownloadedBundleWhoseArchiveEntryClimbsOutWritesNothingOutsideTheCacheAndCannotLoadIt()
    {
        using var zip = new MemoryStream();
        // The archive writes its directory when it is disposed, so this block must close before
        // the bytes are taken from the stream.
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Entry(string name, string text)
            {
                // In create mode an archive allows one open entry at a time, so each writer is
                // closed before the next entry begins.
                using var writer = new StreamWriter(archive.CreateEntry(name).Open());
                writer.Write(text);
            }
            Entry("manifest.json", """{ "name": "props", "assets": ["config/Crate"] }""");
            Entry("config/Crate.json", """{ "type": "Material", "color": "#FF0000" }""");
            Entry("../../escaped.json", """{ "type": "Material" }""");
        }
        server.Serve("/props", zip.ToArray());

        var download = FileDownload.Start(server.BaseUrl + "/props", Destination("props"), 0);
        AwaitDone(download);
        var bundle = AssetBundle.LoadFromFile(Destination("props"))!;

        // Loading the good asset first shows that the bundle is readable, so the null below does
        // not come from a broken archive.
        Assert.NotNull(bundle.LoadAsset<Material>("config/Crate"));
        using (var log = EngineLog.Capture())
        {
            Assert.Null(bundle.LoadAsset<Material>("../../escaped"));
            Assert.Single(log.Errors);
        }
        Assert.Empty(Directory.GetFiles(folder, "escaped.json", SearchOption.AllDirectories));
        // Two levels up from the cache directory is the parent of the test folder, which the
        // search above does not cover.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(folder)!, "escaped.json")));
        bundle.Unload(false);
    }
}
