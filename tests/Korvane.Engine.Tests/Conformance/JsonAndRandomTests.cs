/*
 * Pins how Json maps text to .NET values and back, and how EngineRandom draws and repeats its
 * numbers. The reading tests check the exact runtime type as well as the value, because numbers
 * become int, long or double and arrays become typed only when their items allow it. Several
 * compare two routes to the same result: Parse against Convert over a JsonDocument, or ParseObject
 * on bytes against ParseObject on the decoded text. The random tests seed the shared generator
 * first, so their draws are the same on every run.
 */
using System.Text.Json;

namespace Korvane.Engine.Tests.Conformance;

public sealed class JsonAndRandomTests
{
    public JsonAndRandomTests() => EngineLoop.Reset();

    /// <summary>
    /// The smallest fitting type wins: int up to 2147483647, then long, and double from
    /// 9223372036854775808, one past the largest long. A fraction or exponent makes a double even
    /// when the value is whole, as in 1.0 and 1e3.
    /// </summary>
    [Theory]
    [InlineData("0", typeof(int))]
    [InlineData("-2147483648", typeof(int))]
    [InlineData("2147483648", typeof(long))]
    [InlineData("-9223372036854775808", typeof(long))]
    [InlineData("9223372036854775808", typeof(double))]
    [InlineData("1.0", typeof(double))]
    [InlineData("1e3", typeof(double))]
    [InlineData("0.5", typeof(double))]
    public void NumbersReadAsIntLongOrDouble(string text, Type expected)
    {
        Assert.IsType(expected, Json.Parse(text));
    }

    [Fact]
    public void ObjectsKeepDocumentOrderAndHomogeneousArraysAreTyped()
    {
        // The keys are not in alphabetical order, so sorting them would show. In "m" and "big" one
        // wider item widens the whole array: 1 beside 2.5 gives doubles, 1 beside 3000000000 gives
        // longs.
        var root = Json.ParseObject("""{"z": 1, "a": [1, 2], "m": [1, 2.5], "s": ["x"], "mixed": [1, "x"], "big": [1, 3000000000]}""");
        Assert.Equal(new[] { "z", "a", "m", "s", "mixed", "big" }, root.Keys);
        Assert.IsType<int[]>(root["a"]);
        Assert.Equal(new[] { 1.0, 2.5 }, Assert.IsType<double[]>(root["m"]));
        Assert.IsType<string[]>(root["s"]);
        Assert.IsType<object?[]>(root["mixed"]);
        Assert.Equal(new[] { 1L, 3000000000L }, Assert.IsType<long[]>(root["big"]));
    }

    /// <summary>
    /// Numbers of mixed size share the widest type, so 1, 2.5 and 3000000000 give double[]. An
    /// empty array, a null, a nested array or a mix of kinds leaves object[].
    /// </summary>
    [Theory]
    [InlineData("[true, false]", typeof(bool[]))]
    [InlineData("[1, 2.5, 3000000000]", typeof(double[]))]
    [InlineData("[2.0, 1e1]", typeof(double[]))]
    [InlineData("[]", typeof(object[]))]
    [InlineData("[1, null]", typeof(object[]))]
    [InlineData("[1, true]", typeof(object[]))]
    [InlineData("[\"a\", 1]", typeof(object[]))]
    [InlineData("[[1], [2]]", typeof(object[]))]
    public void AnArrayIsTypedOnlyWhenEveryItemFits(string text, Type expected)
    {
        var value = Json.Parse(text)!;
        Assert.IsType(expected, value);
        // The items read as they would on their own.
        using var doc = JsonDocument.Parse(text);
        var items = (System.Collections.IList)value;
        Assert.Equal(doc.RootElement.GetArrayLength(), items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            var alone = Json.Parse(doc.RootElement[i].GetRawText());
            if (alone is System.Collections.IList nested) Assert.Equal(nested, (System.Collections.IList)items[i]!);
            else if (expected == typeof(double[])) Assert.Equal(System.Convert.ToDouble(alone), items[i]);
            else Assert.Equal(alone, items[i]);
        }
    }

    /// <summary>
    /// These documents use comments, trailing commas, escapes in names and values, a repeated name
    /// in sibling objects, long and non-ASCII names, and numbers at the edge of long. Each must
    /// give the same result by both routes.
    /// </summary>
    [Theory]
    [InlineData("""{ "a": 1, /* note */ "b": [1, 2,], "c": { "a": "x\u00e9\ud83d\ude00" }, }""")]
    [InlineData("""[ { "same": 1, "other": true }, { "same": 2, "other": null }, { "\u0073ame": 3 } ]""")]
    [InlineData("""{ "a key longer than sixty-four bytes, which is read the slower way, still reads": [[], [1.5, 2], ["é", "ü"]] }""")]
    [InlineData("""{ "ключ": -0, "big": 9223372036854775808, "tiny": 1e-300, "t": [true, false, true] }""")]
    [InlineData("  \"just text\"  // trailing comment")]
    public void SoundDocumentsReadAsTheThoroughReaderReadsThem(string text)
    {
        // Trailing commas and comments have to be allowed here explicitly, as JsonDocument refuses
        // both by default.
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        AssertSameValue(Json.Convert(doc.RootElement), Json.Parse(text));
    }

    private static void AssertSameValue(object? expected, object? actual)
    {
        // Compares types before values, so an int 1 and a long 1 count as different, and the casts
        // below can rely on both sides having the same type.
        Assert.Equal(expected?.GetType(), actual?.GetType());
        switch (expected)
        {
            case Dictionary<string, object?> dict:
                var other = (Dictionary<string, object?>)actual!;
                // Compares the keys as sequences, so their order must match too.
                Assert.Equal(dict.Keys, other.Keys);
                foreach (var (key, value) in dict) AssertSameValue(value, other[key]);
                break;
            case System.Collections.IList list:
                var items = (System.Collections.IList)actual!;
                Assert.Equal(list.Count, items.Count);
                for (var i = 0; i < list.Count; i++) AssertSameValue(list[i], items[i]);
                break;
            default:
                Assert.Equal(expected, actual);
                break;
        }
    }

    /// <summary>
    /// In turn: a repeated name in one object, half a surrogate pair in a value, the same in a
    /// name, an unclosed array, content after the end, and empty text.
    /// </summary>
    [Theory]
    [InlineData("""{ "a": 1, "a": 2 }""")]
    [InlineData("""{ "a": "\ud800" }""")]
    [InlineData("""{ "\udc00": 1 }""")]
    [InlineData("""[1, 2""")]
    [InlineData("""{ "a": 1 } 2""")]
    [InlineData("")]
    public void DoubtfulDocumentsAreStillRefused(string text)
    {
        // Assert.Throws accepts this exact type only. A subclass, such as the one
        // System.Text.Json's own reader throws, would fail the test.
        Assert.Throws<JsonException>(() => Json.Parse(text));
    }

    [Fact]
    public void ANumberOutOfRangeInsideAnArrayIsStillRefused()
    {
        // 1e999 is beyond the range of double. It is tried among numbers and beside a string, so
        // that both typed and untyped arrays are covered.
        Assert.Throws<JsonException>(() => Json.Parse("[1, 1e999]"));
        Assert.Throws<JsonException>(() => Json.Parse("[\"x\", 1e999]"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(1e20f)]
    [InlineData(1e-7f)]
    [InlineData(0.1f)]
    public void FloatsAreWrittenWithAFractionAndReadBackAsTheSameFloat(float value)
    {
        var text = Json.Serialize(value);
        // Without a point or exponent, 1f would be written as "1" and read back as an int. The
        // type would then change on a round trip.
        Assert.True(text.IndexOfAny(['.', 'e', 'E']) >= 0, text);
        var back = Assert.IsType<double>(Json.Parse(text));
        // The text reads back as a double, and narrowing it must give the very float that was
        // written, as with 0.1f.
        Assert.Equal(value, (float)back);
        Assert.IsType<double>(Json.Parse(Json.Serialize(2.0)));
    }

    /// <summary>
    /// JSON has no notation for NaN or the infinities. The float cases reach the method widened to
    /// double.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void NonFiniteNumbersAreRefused(double value)
    {
        Assert.Throws<JsonException>(() => Json.Serialize(value));
    }

    [Fact]
    public void ALeadingByteOrderMarkIsSkipped()
    {
        // GetString does not strip the mark but decodes it to the character U+FEFF, so Parse
        // receives it at the start of the text.
        var root = Json.ParseObject(System.Text.Encoding.UTF8.GetString([0xEF, 0xBB, 0xBF, .. "{ \"a\": 1 }"u8]));
        Assert.Equal(1, root["a"]);
    }

    /// <summary>A file's bytes read as the text they decode to, bytes that are not UTF-8 included.</summary>
    [Theory]
    [InlineData(new byte[] { 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x20, 0x5B, 0x31, 0x2C, 0x20, 0x32, 0x5D, 0x7D })] // {"a": [1, 2]}
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x7B, 0x22, 0xC3, 0xA9, 0x22, 0x3A, 0x31, 0x7D })] // mark, {"é":1}
    [InlineData(new byte[] { 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x22, 0xFF, 0x62, 0x22, 0x7D })] // {"a":"\xFFb"}
    [InlineData(new byte[] { 0x7B, 0x22, 0xC3, 0x22, 0x3A, 0x31, 0x7D })] // {"\xC3":1}
    [InlineData(new byte[] { 0x7B, 0x2F, 0x2F, 0xFE, 0x0A, 0x22, 0x61, 0x22, 0x3A, 0x31, 0x7D })] // comment holding \xFE
    public void BytesReadAsTheTextTheyDecodeTo(byte[] bytes)
    {
        // Decoding replaces bytes that are not valid UTF-8 with U+FFFD. The byte overload has to
        // end up with the same names and values.
        var expected = Json.ParseObject(System.Text.Encoding.UTF8.GetString(bytes));

        var actual = Json.ParseObject(bytes);

        // Comparing the written text covers names, values, number types and key order in one go.
        Assert.Equal(Json.Serialize(expected), Json.Serialize(actual));
    }

    /// <summary>
    /// The second case is valid JSON but not an object, so it is ParseObject that must refuse it.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": }")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 1, \"a\": 2}")]
    public void BadBytesFailAsTheirTextFails(string text)
    {
        var expected = Assert.ThrowsAny<JsonException>(() => Json.ParseObject(text));

        var actual = Assert.ThrowsAny<JsonException>(() => Json.ParseObject(System.Text.Encoding.UTF8.GetBytes(text)));

        Assert.Equal(expected.Message, actual.Message);
    }

    [Fact]
    public void AMalformedOrOutOfRangeDocumentIsAJsonException()
    {
        // Derived exceptions are accepted here, so the test does not depend on which layer finds
        // the fault.
        Assert.ThrowsAny<JsonException>(() => Json.Parse("{\"a\": }"));
        Assert.ThrowsAny<JsonException>(() => Json.Parse("1e400"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 5)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    public void IntegerDrawsIncludeTheLowerBoundAndExcludeTheUpper(int min, int max)
    {
        EngineRandom.InitState(42);
        var seenMin = false;
        for (var i = 0; i < 2000; i++)
        {
            var v = EngineRandom.Range(min, max);
            // The upper bound is excluded, so max - 1 is the largest draw. For the range 0 to 1
            // this leaves 0 as the only result.
            Assert.InRange(v, min, max - 1);
            seenMin |= v == min;
        }
        // Widened to long because int.MaxValue - int.MinValue does not fit an int. Only ranges of
        // at most ten values must show their lower bound, since 2000 draws cannot be expected to
        // hit it in a huge one.
        if ((long)max - min <= 10) Assert.True(seenMin);
    }

    [Fact]
    public void EmptyRangesAndFloatDrawsStayInBounds()
    {
        EngineRandom.InitState(7);
        // An empty range gives back its bound instead of throwing. The float overload is held to
        // the same at the end.
        Assert.Equal(5, EngineRandom.Range(5, 5));
        for (var i = 0; i < 2000; i++)
        {
            Assert.InRange(EngineRandom.Range(-1f, 1f), -1f, 1f);
            Assert.InRange(EngineRandom.Value, 0f, 1f);
            Assert.True(EngineRandom.InsideUnitSphere.Length() <= 1f);
            Assert.True(EngineRandom.InsideUnitCircle.Length() <= 1f);
            Assert.InRange(EngineRandom.OnUnitSphere.Length(), 0.999f, 1.001f);
            // With reversed bounds the first argument is still the one that may be drawn and the
            // second the one left out, so 10 and 3 give 4 to 10.
            Assert.InRange(EngineRandom.Range(10, 3), 4, 10);
        }
        Assert.Equal(2f, EngineRandom.Range(2f, 2f));
    }

    [Fact]
    public void TheStateCanBeSavedAndRestoredAndTheSeedRepeatsTheSequence()
    {
        EngineRandom.InitState(123);
        var first = Enumerable.Range(0, 5).Select(_ => EngineRandom.Range(0, 1000)).ToArray();
        // Saved after five draws, so restoring it must repeat the sequence from the sixth draw on,
        // not from the seed.
        var saved = EngineRandom.State;
        var next = Enumerable.Range(0, 5).Select(_ => EngineRandom.Value).ToArray();

        EngineRandom.State = saved;
        Assert.Equal(next, Enumerable.Range(0, 5).Select(_ => EngineRandom.Value).ToArray());
        // Seeding again goes back to the very first draw, whatever was drawn or restored in
        // between.
        EngineRandom.InitState(123);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => EngineRandom.Range(0, 1000)).ToArray());
        // A neighbouring seed has to lead to a different sequence.
        EngineRandom.InitState(124);
        Assert.NotEqual(first, Enumerable.Range(0, 5).Select(_ => EngineRandom.Range(0, 1000)).ToArray());
    }
}
