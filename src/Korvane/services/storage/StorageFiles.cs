using System.Globalization;
using System.Text;
using System.Text.Json;
using Korvane.Engine;

namespace Korvane.Storage;

/// <summary>Reading and writing save files: UTF-8 JSON text of one object and a line feed.</summary>
internal static class StorageFiles
{
    /// <summary>How old a temporary file must be before a later write of the same file removes it.</summary>
    public static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(1);

    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The file's JSON object; null when the file does not exist (a folder in its place counts as none) or holds
    /// something else. Syntax errors, and a FIFO or device in place of the file, throw.
    /// </summary>
    public static Dictionary<string, object?>? ReadObject(string path, out bool exists)
    {
        exists = File.Exists(path);
        if (!exists) return null;
        string text;
        try
        {
            text = LocalFiles.ReadAllText(path, utf8);
        }
        catch (DecoderFallbackException e)
        {
            throw new JsonException("The save file '" + path + "' is not UTF-8 text.", e);
        }
        catch (IOException e) when (e is not FileNotFoundException)
        {
            throw new IOException("The save file '" + path + "' can't be read: " + e.Message, e);
        }
        try
        {
            return Json.Parse(text) as Dictionary<string, object?>;
        }
        catch (JsonException e)
        {
            throw new JsonException("The save file '" + path + "' is not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>
    /// Writes the value's JSON text through a temporary file in the same folder that is flushed to disk and then
    /// moved over the old file, and flushes the folder, so a crash leaves either the old file or the new one,
    /// never a torn one. Temporaries an interrupted earlier write of this file left behind go too.
    /// </summary>
    public static void WriteAtomic(string path, object value)
    {
        // Serialise first: a value that cannot be written must not touch the disk at all.
        var bytes = utf8.GetBytes(Json.Serialize(value) + "\n");
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, TemporaryPrefix(path) + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        // Without this a power cut may undo the rename and bring the older save back.
        LocalFiles.SyncFolder(folder);
        RemoveStaleTemporaries(path);
    }

    /// <summary>
    /// Copies a file that is about to be replaced to "&lt;file&gt;.unreadable-&lt;UTC time&gt;" beside it and
    /// returns the copy's path. Never replaces an earlier copy.
    /// </summary>
    public static string KeepAside(string path)
    {
        var stamp = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var keep = stamp;
        for (var i = 2; File.Exists(keep); i++) keep = stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        // Read as a regular file only: a FIFO in its place fails the copy instead of blocking it.
        using (var source = LocalFiles.OpenRegularForRead(path))
        using (var copy = new FileStream(keep, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            source.CopyTo(copy);
            copy.Flush(flushToDisk: true);
        }
        return keep;
    }

    private static string TemporaryPrefix(string path) => "." + Path.GetFileName(path) + ".";

    /// <summary>
    /// Removes this file's temporaries older than <see cref="StaleTemporaryAge"/>: a younger one may be another
    /// running copy's write in progress.
    /// </summary>
    private static void RemoveStaleTemporaries(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        var prefix = TemporaryPrefix(path);
        var before = DateTime.UtcNow - StaleTemporaryAge;
        try
        {
            foreach (var candidate in Directory.EnumerateFiles(folder, "*.tmp"))
            {
                var name = Path.GetFileName(candidate);
                if (!IsTemporaryOf(name, prefix)) continue;
                if (File.GetLastWriteTimeUtc(candidate) < before) TryDelete(candidate);
            }
        }
        catch (IOException)
        {
            // Tidying is best effort; the save itself is done.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    // "." + file name + "." + 32 hex digits + ".tmp", and nothing else: other files are never touched.
    private static bool IsTemporaryOf(string name, string prefix)
    {
        const int guidLength = 32;
        if (name.Length != prefix.Length + guidLength + 4 || !name.StartsWith(prefix, StringComparison.Ordinal)
            || !name.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        foreach (var c in name.AsSpan(prefix.Length, guidLength))
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
