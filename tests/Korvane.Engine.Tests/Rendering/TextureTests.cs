/*
 * Checks how textures are encoded, loaded, addressed and filled. Tests that need files write them
 * to a folder of their own, which the constructor creates and Dispose deletes. Pixel (0, 0) is the
 * bottom left, while image files store the top row first, so the round trip also checks that rows
 * are turned over in both directions.
 */
namespace Korvane.Engine.Tests.Rendering;

public sealed class TextureTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests that run at the same time out of each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "korvane-tex-" + Guid.NewGuid().ToString("N"));

    public TextureTests()
    {
        EngineLoop.Reset();
        Directory.CreateDirectory(folder);
    }

    [Fact]
    public void EncodedPngChunksCarryTheirChecksums()
    {
        // Readers that check chunk checksums refuse a file whose CRCs are wrong; the image decoder here does not,
        // so the checksums are checked against the fixed one of the empty IEND chunk and recomputed for IHDR.
        var png = new Texture2D(2, 2).EncodeToPNG();

        Assert.Equal(new byte[] { 0xAE, 0x42, 0x60, 0x82 }, png[^4..]);
        // A PNG opens with 8 signature bytes and the 4-byte length of IHDR, so the chunk type
        // starts at 12. The checksum covers the 4 type bytes and 13 data bytes and is stored right
        // after them, at 29.
        var ihdr = png.AsSpan(12, 4 + 13);
        var stored = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(12 + 17, 4));
        Assert.Equal(Crc32.Compute(ihdr), stored);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void APngWrittenByTheEngineLoadsBackPixelForPixelWithTheOriginAtTheBottomLeft()
    {
        var tex = new Texture2D(3, 2);
        tex.SetPixel(0, 0, Color.Red);
        tex.SetPixel(2, 1, new Color(0f, 0f, 1f, 0.5f));
        var path = Path.Combine(folder, "out.png");
        File.WriteAllBytes(path, tex.EncodeToPNG());

        var loaded = Texture2D.LoadFromFile(path);

        Assert.Equal(3, loaded.Width);
        Assert.Equal(2, loaded.Height);
        Assert.Equal(Color.Red, loaded.GetPixel(0, 0));
        // Half alpha has no exact 8-bit value (128 / 255 is about 0.502), so only two decimals are
        // compared.
        Assert.Equal(0.5f, loaded.GetPixel(2, 1).A, 2);
        Assert.Equal(Color.Clear, loaded.GetPixel(1, 1));
        Assert.Equal(Path.GetFullPath(path), loaded.FilePath);
        Assert.Equal("out", loaded.Name);
        // In the file the top row comes first: the bottom-left red pixel starts the second row.
        var top = tex.GetRawDataTopDown();
        // The second row starts after 3 pixels of 4 bytes, at byte 12, which holds the red
        // channel.
        Assert.Equal(255, top[3 * 4]);
    }

    [Fact]
    public void ReadsOutsideTheImageWrapOrClampAndWritesOutsideAreIgnored()
    {
        var tex = new Texture2D(2, 1);
        tex.SetPixel(0, 0, Color.Red);
        tex.SetPixel(1, 0, Color.Blue);
        tex.SetPixel(5, 5, Color.Green);
        // The default mode wraps: with a width of 2, x = -1 reads column 1 and x = 2 reads column
        // 0.
        Assert.Equal(Color.Blue, tex.GetPixel(-1, 0));
        Assert.Equal(Color.Red, tex.GetPixel(2, 0));
        tex.WrapMode = TextureWrapMode.Clamp;
        Assert.Equal(Color.Red, tex.GetPixel(-1, 0));
        // Clamping works on each axis separately, so (9, 3) reads the last pixel, (1, 0).
        Assert.Equal(Color.Blue, tex.GetPixel(9, 3));
    }

    [Fact]
    public void ApplyAndLoadImageBumpTheVersionAndBadDataIsReported()
    {
        var tex = new Texture2D(1, 1);
        var v = tex.Version;
        tex.Apply();
        Assert.Equal(v + 1, tex.Version);

        using var log = EngineLog.Capture();
        // Bad bytes passed to LoadImage give false and one logged error, and the texture keeps its
        // size. LoadFromFile throws instead and names the file.
        Assert.False(tex.LoadImage(new byte[] { 1, 2, 3, 4 }));
        Assert.Equal(1, tex.Width);
        Assert.Single(log.Entries, e => e.Severity == LogSeverity.Error);

        var bad = Path.Combine(folder, "bad.png");
        File.WriteAllText(bad, "not an image");
        var ex = Assert.Throws<IOException>(() => Texture2D.LoadFromFile(bad));
        Assert.Contains("bad.png", ex.Message);
        Assert.Contains("missing.png", Assert.Throws<IOException>(() => Texture2D.LoadFromFile(Path.Combine(folder, "missing.png"))).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }

    [Fact]
    public void SetPixelsChecksTheCount()
    {
        var tex = new Texture2D(2, 2);
        // A 2 by 2 texture needs exactly four colours.
        Assert.Throws<ArgumentException>(() => tex.SetPixels(new Color[3]));
        tex.SetPixels(Enumerable.Repeat(Color.Green, 4).ToArray());
        Assert.All(tex.GetPixels(), c => Assert.Equal(Color.Green, c));
    }
}
