using System.Text;
using System.Text.Json;
using Korvane.Engine;

namespace Korvane.Storage;

/// <summary>Reading and writing save files: UTF-8 JSON text of one object and a line feed.</summary>
internal static class StorageFiles
{
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's JSON object; null when the file does not exist or holds something else. Syntax errors throw.</summary>
    public static Dictionary<string, object?>? ReadObject(string path, out bool exists)
    {
        exists = File.Exists(path);
        if (!exists) return null;
        string text;
        try
        {
            text = File.ReadAllText(path, utf8);
        }
        catch (DecoderFallbackException e)
        {
            throw new JsonException("The save file '" + path + "' is not UTF-8 text.", e);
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
    /// moved over the old file, so a crash leaves either the old file or the new one, never a torn one.
    /// </summary>
    public static void WriteAtomic(string path, object value)
    {
        // Serialise first: a value that cannot be written must not touch the disk at all.
        var bytes = utf8.GetBytes(Json.Serialize(value) + "\n");
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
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
