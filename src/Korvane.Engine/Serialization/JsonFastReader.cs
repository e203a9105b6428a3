/*
 * Parses JSON by recursive descent over a Utf8JsonReader. The text overload encodes into a pooled
 * buffer and hands over to the byte overload, which makes a new parser per document, so the name
 * cache and the scratch lists last for one parse. TryRead dispatches on the current token, and
 * TryReadObject and TryReadArray call back into it for nested values; each starts with the reader
 * on a value's first token and, on success, leaves it on the last. Array items are gathered before
 * the result array is made, since its element type depends on them all.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>
/// Reads a well-formed document straight into the plain values <see cref="Json"/> describes, in one pass over
/// the reader, with key names shared between objects. It gives up (returns false) at the first thing that is
/// not plainly right: malformed text, a duplicated key, an unpaired surrogate escape, a number out of range.
/// The caller then parses the document the thorough way, which finds the problem and words the error.
/// </summary>
internal sealed class JsonFastReader
{
    /// <summary>
    /// Throws on bad input where the default encoding would put U+FFFD, so a lone surrogate in the
    /// text or a broken byte in a name ends the fast pass instead of being silently altered.
    /// </summary>
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Maps each name to itself, so a lookup by characters hands back the string instance already
    /// made for an earlier object.
    /// </summary>
    private readonly Dictionary<string, string> names = new(StringComparer.Ordinal);
    /// <summary>
    /// Searches the names by a span of characters, so a repeated key costs no new string.
    /// </summary>
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> nameLookup;
    /// <summary>
    /// One reusable item list per array nesting level, indexed by depth. In [[1,2],[3]] the outer
    /// array fills list 0 while both inner arrays use list 1 in turn.
    /// </summary>
    private readonly List<List<Item>> scratch = new();
    private int depth;

    private JsonFastReader()
    {
        nameLookup = names.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>
    /// The value counts only when the result is true; content after the root can make this return
    /// false with the value already set.
    /// </summary>
    public static bool TryParse(string text, JsonReaderOptions options, out object? value)
    {
        value = null;
        byte[]? rented = null;
        try
        {
            int length;
            try
            {
                rented = ArrayPool<byte>.Shared.Rent(strictUtf8.GetMaxByteCount(text.Length));
                length = strictUtf8.GetBytes(text, rented);
            }
            catch (EncoderFallbackException)
            {
                return false;
            }
            // The rented array may be longer than asked for, so only the encoded part is passed
            // on. The values built hold their own strings, which lets the buffer go back to the
            // pool afterwards.
            return TryParse(rented.AsSpan(0, length), options, out value);
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>As above, straight from UTF-8; bytes that are not UTF-8 in a name or text give up too.</summary>
    public static bool TryParse(ReadOnlySpan<byte> utf8, JsonReaderOptions options, out object? value)
    {
        value = null;
        try
        {
            var reader = new Utf8JsonReader(utf8, options);
            if (!reader.Read()) return false;
            var parser = new JsonFastReader();
            if (!parser.TryRead(ref reader, out value)) return false;
            // Anything but the end after the root value is malformed.
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            // GetString reports text that is not valid UTF-8 with this exception rather than a
            // JsonException.
            return false;
        }
    }

    private bool TryRead(ref Utf8JsonReader reader, out object? value)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                return TryReadObject(ref reader, out value);
            case JsonTokenType.StartArray:
                return TryReadArray(ref reader, out value);
            case JsonTokenType.String:
                value = null;
                if (!TryReadString(ref reader, out var text)) return false;
                value = text;
                return true;
            case JsonTokenType.Number:
                value = null;
                // The narrowest type is tried first, and each branch boxes its own type: 5 gives
                // an int, 3000000000 a long, 2.0 a double.
                if (reader.TryGetInt32(out var i)) value = i;
                else if (reader.TryGetInt64(out var l)) value = l;
                else if (TryReadDouble(ref reader, out var d)) value = d;
                else return false;
                return true;
            case JsonTokenType.True:
                value = true;
                return true;
            case JsonTokenType.False:
                value = false;
                return true;
            case JsonTokenType.Null:
                value = null;
                return true;
            default:
                value = null;
                return false;
        }
    }

    private bool TryReadObject(ref Utf8JsonReader reader, out object? value)
    {
        value = null;
        var dict = new Dictionary<string, object?>();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (!TryReadName(ref reader, out var name) || !reader.Read()) return false;
            // The value is read before the key is added, and TryAdd refuses a second one, so
            // {"a":1,"a":2} gives up instead of keeping either value.
            if (!TryRead(ref reader, out var item) || !dict.TryAdd(name, item)) return false;
        }
        if (reader.TokenType != JsonTokenType.EndObject) return false;
        value = dict;
        return true;
    }

    private bool TryReadArray(ref Utf8JsonReader reader, out object? value)
    {
        value = null;
        // Lists are added only when a new deepest level is reached, so the count never falls below
        // depth and the index below is valid.
        if (scratch.Count == depth) scratch.Add(new List<Item>());
        var items = scratch[depth++];
        items.Clear();
        try
        {
            var kind = JsonArrayKind.Empty;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                Item item;
                switch (reader.TokenType)
                {
                    case JsonTokenType.Number when reader.TryGetInt32(out var i):
                        item = new Item(JsonArrayKind.Int, i, 0, null);
                        break;
                    case JsonTokenType.Number when reader.TryGetInt64(out var l):
                        item = new Item(JsonArrayKind.Long, l, 0, null);
                        break;
                    case JsonTokenType.Number:
                        if (!TryReadDouble(ref reader, out var d)) return false;
                        item = new Item(JsonArrayKind.Double, 0, d, null);
                        break;
                    case JsonTokenType.String:
                        if (!TryReadString(ref reader, out var s)) return false;
                        item = new Item(JsonArrayKind.String, 0, 0, s);
                        break;
                    case JsonTokenType.True or JsonTokenType.False:
                        item = new Item(JsonArrayKind.Bool, reader.TokenType == JsonTokenType.True ? 1 : 0, 0, null);
                        break;
                    default:
                        // Objects, nested arrays and null come here. They count as Mixed, so
                        // [null,null] becomes an object array.
                        if (!TryRead(ref reader, out var other)) return false;
                        item = new Item(JsonArrayKind.Mixed, 0, 0, other);
                        break;
                }
                kind = JsonArrayKinds.Widen(kind, item.Kind);
                items.Add(item);
            }
            if (reader.TokenType != JsonTokenType.EndArray) return false;
            value = Build(items, kind);
            return true;
        }
        finally
        {
            // Runs on failure too: the list drops its references to the items, and the level is
            // free for the next array at this depth.
            items.Clear();
            depth--;
        }
    }

    private static object Build(List<Item> items, JsonArrayKind kind)
    {
        var count = items.Count;
        switch (kind)
        {
            case JsonArrayKind.Empty:
                return Array.Empty<object?>();
            case JsonArrayKind.Int:
                var ints = new int[count];
                // The cast loses nothing, because the kind stays Int only when every item passed
                // TryGetInt32.
                for (var i = 0; i < count; i++) ints[i] = (int)items[i].Whole;
                return ints;
            case JsonArrayKind.Long:
                var longs = new long[count];
                for (var i = 0; i < count; i++) longs[i] = items[i].Whole;
                return longs;
            case JsonArrayKind.Double:
                var doubles = new double[count];
                // Whole numbers kept their value in Whole and are converted here: [1,2.5] widens
                // from Int to Double and gives 1.0 and 2.5.
                for (var i = 0; i < count; i++)
                    doubles[i] = items[i].Kind == JsonArrayKind.Double ? items[i].Real : items[i].Whole;
                return doubles;
            case JsonArrayKind.String:
                var strings = new string[count];
                for (var i = 0; i < count; i++) strings[i] = (string)items[i].Other!;
                return strings;
            case JsonArrayKind.Bool:
                var bools = new bool[count];
                for (var i = 0; i < count; i++) bools[i] = items[i].Whole != 0;
                return bools;
            default:
                var values = new object?[count];
                for (var i = 0; i < count; i++) values[i] = items[i].Boxed();
                return values;
        }
    }

    /// <summary>
    /// A literal such as 1e999 may parse as infinity, so finiteness is checked as well.
    /// </summary>
    private static bool TryReadDouble(ref Utf8JsonReader reader, out double d) =>
        reader.TryGetDouble(out d) && double.IsFinite(d);

    /// <summary>
    /// Text without escapes skips the surrogate scan, since valid UTF-8 cannot encode half a pair.
    /// </summary>
    private static bool TryReadString(ref Utf8JsonReader reader, out string text)
    {
        text = reader.GetString()!;
        // An escape may spell half a surrogate pair; the thorough path reports where.
        return !reader.ValueIsEscaped || !HasUnpairedSurrogate(text);
    }

    private bool TryReadName(ref Utf8JsonReader reader, out string name)
    {
        name = "";
        var span = reader.ValueSpan;
        // Escaped names need unescaping and long ones would not fit the buffer below, so both
        // bypass the cache and get a string of their own.
        if (reader.ValueIsEscaped || span.Length > 64)
        {
            name = reader.GetString()!;
            return !reader.ValueIsEscaped || !HasUnpairedSurrogate(name);
        }
        // 64 characters are enough for 64 bytes, as UTF-8 never decodes to more characters than it
        // has bytes.
        Span<char> chars = stackalloc char[64];
        int written;
        try
        {
            written = strictUtf8.GetChars(span, chars);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        var key = chars[..written];
        if (nameLookup.TryGetValue(key, out var known))
        {
            name = known;
            return true;
        }
        name = key.ToString();
        names.Add(name, name);
        return true;
    }

    private static bool HasUnpairedSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            // A high surrogate followed by a low one is stepped over as a pair; a high one at the
            // end of the text, or a low one on its own, counts as unpaired.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return true;
        }
        return false;
    }

    /// <summary>
    /// An array item held unboxed until the array's kind is settled. Whole carries ints, longs and
    /// booleans (as 1 or 0), Real carries doubles, and Other carries strings and nested values.
    /// </summary>
    private readonly record struct Item(JsonArrayKind Kind, long Whole, double Real, object? Other)
    {
        /// <summary>
        /// Used for mixed arrays. The cast back to int matters: in [1,"a"] the first item must come
        /// out as a boxed int, not a long.
        /// </summary>
        public object? Boxed() => Kind switch
        {
            JsonArrayKind.Int => (int)Whole,
            JsonArrayKind.Long => Whole,
            JsonArrayKind.Double => Real,
            JsonArrayKind.Bool => Whole != 0,
            _ => Other,
        };
    }
}
