/*
 * Reads function symbols from the native library that ships beside the tests, then feeds the same
 * reader shortened and random bytes. A good file must yield each wanted name with a non-zero
 * value; bad input must yield null or an empty result, without an exception.
 */
using Korvane.Player.Platform;

namespace Korvane.Tests.Player;

public sealed class ElfSymbolsTests
{
    private static readonly HashSet<string> wanted = ["glfwSetMouseButtonCallback", "glfwGetCurrentContext", "InitWindow"];

    [Fact]
    public void FindsTheWindowLayerFunctionsInTheShippedLibrary()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(path), path);
        var found = ElfSymbols.ReadFunctionSymbols(File.ReadAllBytes(path), wanted);
        Assert.NotNull(found);
        // Both sides are sorted because neither a set nor a map's keys promise an order.
        Assert.Equal(wanted.Order(), found.Keys.Order());
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(4096)]
    public void TruncatedOrForeignFilesGiveNothingAndNeverThrow(int length)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var bytes = File.ReadAllBytes(path);
        var cut = bytes.AsSpan(0, Math.Min(length, bytes.Length)).ToArray();
        var found = ElfSymbols.ReadFunctionSymbols(cut, wanted);
        Assert.True(found is null || found.Count == 0);
        // At least 64 bytes, so the six header bytes written below fit even for length 0. Seeding
        // with the length makes each row repeatable.
        var noise = new byte[Math.Max(length, 64)];
        new Random(length).NextBytes(noise);
        // A valid ELF opening (magic, 64-bit, little-endian) gets the noise past a check of the
        // identification bytes, so the random offsets and sizes behind it are put to the test.
        noise[0] = 0x7f; noise[1] = (byte)'E'; noise[2] = (byte)'L'; noise[3] = (byte)'F'; noise[4] = 2; noise[5] = 1;
        var fromNoise = ElfSymbols.ReadFunctionSymbols(noise, wanted);
        Assert.True(fromNoise is null || fromNoise.Count == 0);
    }
}
