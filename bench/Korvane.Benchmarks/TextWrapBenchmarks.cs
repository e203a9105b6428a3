using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Benchmarks;

/// <summary>
/// Wrapping a text of a million characters with no space in it, against measuring it once, with a font whose
/// measure walks the glyphs as a real font's does. Goal: wrapping within 3× of the measure.
/// </summary>
[MemoryDiagnoser]
public class TextWrapBenchmarks
{
    /// <summary>Adds up per-glyph advances, so a measure costs the length of the text.</summary>
    private sealed class GlyphMeasurer : ITextMeasurer
    {
        private readonly float[] advances = Enumerable.Range(0, 128).Select(c => 5f + c % 7).ToArray();

        public float MeasureWidth(string text, int fontSize, FontStyle style) => MeasureWidth(text.AsSpan(), fontSize, style);

        public float MeasureWidth(ReadOnlySpan<char> text, int fontSize, FontStyle style)
        {
            var width = 0f;
            foreach (var c in text) width += c < 128 ? advances[c] : 8f;
            return width * fontSize / 14f;
        }

        public float LineHeight(int fontSize, FontStyle style) => fontSize;
    }

    private ITextMeasurer previous = null!;
    private const int Length = 1_000_000;
    private Text text = null!;
    private string value = "";

    [Params(100f, 1000f)]
    public float Width { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        previous = Text.Measurer;
        Text.Measurer = new GlyphMeasurer();
        value = string.Concat(Enumerable.Repeat("abcdefghijklmnopqrstuvwxyz", Length / 26 + 1))[..Length];
        text = new GameObject("Label").AddComponent<Text>();
        text.Value = value;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Text.Measurer = previous;
        EngineLoop.Reset();
    }

    [Benchmark(Baseline = true, Description = "Measure 10^6 characters once")]
    public float Measure() => Text.Measurer.MeasureWidth(value, text.FontSize, text.FontStyle);

    [Benchmark(Description = "Wrap 10^6 characters")]
    public int Wrap() => text.GetLines(Width).Count;
}
