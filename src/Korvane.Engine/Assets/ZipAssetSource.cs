using System.IO.Compression;

namespace Korvane.Engine;

/// <summary>
/// Asset files inside a zip archive, read in place. Entry names that would leave the archive's root
/// ("..", absolute paths) are ignored, so a crafted archive cannot reach other files.
/// </summary>
internal sealed class ZipAssetSource : AssetSource, IDisposable
{
    // An archive entry claiming more than this is refused rather than unpacked into memory.
    private const long MaxEntryBytes = 256L * 1024 * 1024;

    private readonly ZipArchive archive;
    private readonly Dictionary<string, ZipArchiveEntry> entries = new(StringComparer.Ordinal);

    public ZipAssetSource(string file, string displayName) : base(displayName)
    {
        archive = ZipFile.OpenRead(file);
        foreach (var entry in archive.Entries)
        {
            if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\')) continue;
            var name = AssetPaths.Normalise(entry.FullName, out _);
            if (name is null) continue;
            entries.TryAdd(name, entry);
        }
    }

    protected override bool FileExists(string relativePath) => entries.ContainsKey(relativePath);

    protected override byte[] ReadFile(string relativePath)
    {
        if (!entries.TryGetValue(relativePath, out var entry)) throw new FileNotFoundException("'" + relativePath + "' is not in " + DisplayName);
        if (entry.Length > MaxEntryBytes)
            throw new IOException("'" + relativePath + "' in " + DisplayName + " unpacks to " + entry.Length + " bytes, more than the " + MaxEntryBytes + " an asset may have");
        lock (archive)
        {
            using var stream = entry.Open();
            using var memory = new MemoryStream();
            stream.CopyTo(memory);
            return memory.ToArray();
        }
    }

    protected override string? FullPathOf(string relativePath) => null;

    public override IEnumerable<string> AllFiles() => entries.Keys.OrderBy(k => k, StringComparer.Ordinal);

    public void Dispose() => archive.Dispose();
}
