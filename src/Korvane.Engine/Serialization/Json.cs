using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>
/// JSON reading and writing over plain values. Objects read as <see cref="Dictionary{TKey,TValue}"/>
/// of names to values in document order; whole numbers that fit read as <see cref="int"/>, larger ones as
/// <see cref="long"/>, others as <see cref="double"/>; arrays of only numbers, strings or booleans read as
/// typed arrays (<c>int[]</c>, <c>long[]</c>, <c>double[]</c>, <c>string[]</c>, <c>bool[]</c>), other
/// arrays as <c>object?[]</c>. Floating-point values are written with a fraction, so they read back as doubles.
/// </summary>
public static partial class Json
{
    private static readonly JsonDocumentOptions readOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    private static readonly JsonReaderOptions fastOptions = new()
    {
        AllowTrailingCommas = readOptions.AllowTrailingCommas,
        CommentHandling = readOptions.CommentHandling,
        MaxDepth = readOptions.MaxDepth,
    };

    /// <summary>Parses a document; throws <see cref="JsonException"/> (with line and column, counted from 1 as editors do) when malformed.</summary>
    public static object? Parse(string text)
    {
        // Bytes decoded by hand keep the byte-order mark text editors write; the document starts after it.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        // Most documents are sound and read in one pass; anything doubtful is read again below, which words the error.
        if (JsonFastReader.TryParse(text, fastOptions, out var value)) return value;
        try
        {
            using var doc = JsonDocument.Parse(text, readOptions);
            return Convert(doc.RootElement);
        }
        catch (JsonException ex) when (ex.LineNumber is { } line && ex.BytePositionInLine is { } bytes)
        {
            var column = ColumnOf(text, line, bytes);
            var message = PositionSuffix().Replace(ex.Message, "").TrimEnd(' ', '|', '.');
            throw new JsonException(message + " (line " + (line + 1) + ", column " + column + ").", ex.Path, line, bytes, ex);
        }
    }

    /// <summary>The 1-based column, in characters, of a 0-based byte position in a 0-based line.</summary>
    private static long ColumnOf(string text, long line, long bytes)
    {
        var start = 0;
        for (long l = 0; l < line && start < text.Length; l++)
        {
            var next = text.IndexOf('\n', start);
            if (next < 0) return bytes + 1;
            start = next + 1;
        }
        long seen = 0;
        var i = start;
        while (i < text.Length && seen < bytes && text[i] != '\n')
        {
            var rune = Rune.GetRuneAt(text, i);
            seen += rune.Utf8SequenceLength;
            i += rune.Utf16SequenceLength;
        }
        return i - start + 1;
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"\s*\|?\s*LineNumber: \d+ \| BytePositionInLine: \d+\.?")]
    private static partial System.Text.RegularExpressions.Regex PositionSuffix();

    /// <summary>Parses a document whose root must be an object.</summary>
    public static Dictionary<string, object?> ParseObject(string text) =>
        Parse(text) as Dictionary<string, object?> ?? throw NotAnObject();

    /// <summary>
    /// Parses a file's bytes whose root must be an object, as <see cref="ParseObject(string)"/> of them decoded
    /// as UTF-8 (bytes that are not UTF-8 read as U+FFFD), without decoding a sound document first.
    /// </summary>
    public static Dictionary<string, object?> ParseObject(ReadOnlySpan<byte> utf8)
    {
        var body = utf8.StartsWith("\uFEFF"u8) ? utf8[3..] : utf8;
        if (JsonFastReader.TryParse(body, fastOptions, out var value)) return value as Dictionary<string, object?> ?? throw NotAnObject();
        return ParseObject(Encoding.UTF8.GetString(utf8));
    }

    private static JsonException NotAnObject() => new("The document's root is not a JSON object.");

    /// <summary>
    /// Converts a parsed element to plain values. A key given twice in one object, or text holding an unpaired
    /// UTF-16 surrogate escape ("\ud800"), is a <see cref="JsonException"/> whose message starts with the JSON
    /// path of the first such place.
    /// </summary>
    public static object? Convert(JsonElement element)
    {
        try
        {
            return ConvertValue(element);
        }
        catch (Exception ex) when (ex is InvalidOperationException or DuplicateKeyException)
        {
            // Rare, so the path is found by a second walk instead of being built on the way for every file.
            throw new JsonException(JsonProblems.Find(element) ?? "$: " + ex.Message, ex);
        }
    }

    private static object? ConvertValue(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var dict = new Dictionary<string, object?>();
                foreach (var p in element.EnumerateObject())
                    if (!dict.TryAdd(p.Name, ConvertValue(p.Value))) throw new DuplicateKeyException();
                return dict;
            case JsonValueKind.Array:
                return ConvertArray(element);
            case JsonValueKind.String:
                return element.GetString();
            case JsonValueKind.Number:
                return ConvertNumber(element);
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }

    private static object ConvertNumber(JsonElement element)
    {
        // The integer readers accept only a literal without fraction or exponent, so "2.0" and "1e3" read as doubles.
        if (element.TryGetInt32(out var i)) return i;
        if (element.TryGetInt64(out var l)) return l;
        return ReadDouble(element);
    }

    private static double ReadDouble(JsonElement element)
    {
        var d = element.GetDouble();
        // A literal too large for a double would otherwise come back as an infinity.
        if (!double.IsFinite(d)) throw new JsonException("The number " + element.GetRawText() + " is out of range.");
        return d;
    }

    private static object ConvertArray(JsonElement element)
    {
        var length = element.GetArrayLength();
        if (length == 0) return Array.Empty<object?>();
        var kind = JsonArrayKind.Empty;
        foreach (var e in element.EnumerateArray())
        {
            kind = JsonArrayKinds.Widen(kind, KindOf(e));
            if (kind == JsonArrayKind.Mixed) break;
        }
        var index = 0;
        switch (kind)
        {
            case JsonArrayKind.Int:
                var ints = new int[length];
                foreach (var e in element.EnumerateArray()) ints[index++] = e.GetInt32();
                return ints;
            case JsonArrayKind.Long:
                var longs = new long[length];
                foreach (var e in element.EnumerateArray()) longs[index++] = e.GetInt64();
                return longs;
            case JsonArrayKind.Double:
                var doubles = new double[length];
                foreach (var e in element.EnumerateArray())
                    doubles[index++] = e.TryGetInt32(out var i) ? i : e.TryGetInt64(out var l) ? l : ReadDouble(e);
                return doubles;
            case JsonArrayKind.String:
                var strings = new string[length];
                foreach (var e in element.EnumerateArray()) strings[index++] = e.GetString()!;
                return strings;
            case JsonArrayKind.Bool:
                var bools = new bool[length];
                foreach (var e in element.EnumerateArray()) bools[index++] = e.ValueKind == JsonValueKind.True;
                return bools;
            default:
                var items = new object?[length];
                foreach (var e in element.EnumerateArray()) items[index++] = ConvertValue(e);
                return items;
        }
    }

    private static JsonArrayKind KindOf(JsonElement item) => item.ValueKind switch
    {
        JsonValueKind.Number => item.TryGetInt32(out _) ? JsonArrayKind.Int : item.TryGetInt64(out _) ? JsonArrayKind.Long : JsonArrayKind.Double,
        JsonValueKind.String => JsonArrayKind.String,
        JsonValueKind.True or JsonValueKind.False => JsonArrayKind.Bool,
        _ => JsonArrayKind.Mixed,
    };

    private sealed class DuplicateKeyException : Exception
    {
    }

    public static string Serialize(object? value, bool indented = false)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented, SkipValidation = false }))
        {
            Write(writer, value, 0);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Write(Utf8JsonWriter writer, object? value, int depth)
    {
        if (depth > 256) throw new JsonException("The value nests too deeply to be written (a reference cycle?).");
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int or long or short or byte or sbyte or ushort or uint:
                writer.WriteNumberValue(System.Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong ul:
                writer.WriteNumberValue(ul);
                break;
            case float f:
                WriteFloating(writer, f, f.ToString("R", CultureInfo.InvariantCulture));
                break;
            case double d:
                WriteFloating(writer, d, d.ToString("R", CultureInfo.InvariantCulture));
                break;
            case decimal m:
                var text = m.ToString(CultureInfo.InvariantCulture);
                writer.WriteRawValue(text.Contains('.') ? text : text + ".0");
                break;
            case Enum e:
                writer.WriteNumberValue(System.Convert.ToInt64(e, CultureInfo.InvariantCulture));
                break;
            case IDictionary dict:
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in dict)
                {
                    writer.WritePropertyName(System.Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    Write(writer, entry.Value, depth + 1);
                }
                writer.WriteEndObject();
                break;
            case IEnumerable list:
                writer.WriteStartArray();
                foreach (var item in list) Write(writer, item, depth + 1);
                writer.WriteEndArray();
                break;
            default:
                throw new JsonException("Cannot write a value of type " + value.GetType().Name + " as JSON.");
        }
    }

    private static void WriteFloating(Utf8JsonWriter writer, double value, string text)
    {
        if (double.IsNaN(value) || double.IsInfinity(value))
            throw new JsonException("Cannot write the non-finite number " + text + " as JSON.");
        if (text.IndexOfAny(['.', 'E', 'e']) < 0) text += ".0";
        writer.WriteRawValue(text);
    }
}
