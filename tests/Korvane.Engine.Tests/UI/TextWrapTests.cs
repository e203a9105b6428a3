/*
 * Compares the line breaking of Text with a simple reference and checks the ranges, the visible
 * lines and rich text on top of it. The constructor replaces the static Text.Measurer with one of
 * known letter widths, and Dispose puts the earlier one back, so each test case runs between the
 * two. Cases supplies the text and width pairs for both theories. Reference reads the same static
 * measurer, so it must be called while the replacement is in place.
 */
using System.Text;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

/// <summary>
/// Wrapping against the plain greedy rule (fill each line word by word, break an over-long word character by
/// character), written out the slow way as the reference, with a font whose letters differ in width.
/// </summary>
public sealed class TextWrapTests : IDisposable
{
    private readonly UIRig rig = new();
    /// <summary>
    /// Read by the field initializer, before the constructor body replaces the measurer; otherwise
    /// Dispose would restore the wrong one.
    /// </summary>
    private readonly ITextMeasurer previous = Text.Measurer;

    public TextWrapTests() => Text.Measurer = new ProportionalMeasurer();

    public void Dispose() => Text.Measurer = previous;

    /// <summary>'i' is narrow, 'W' wide, a space 4; widths add up.</summary>
    private sealed class ProportionalMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Size and style are ignored, so expected widths can be added up by hand: "Hello" is 7 + 7
        /// + 3 + 3 + 7 = 27.
        /// </summary>
        public float MeasureWidth(string text, int fontSize, FontStyle style)
        {
            var width = 0f;
            foreach (var c in text) width += c switch { 'i' or 'l' => 3f, 'W' or 'M' => 11f, ' ' => 4f, _ => 7f };
            return width;
        }

        public float LineHeight(int fontSize, FontStyle style) => fontSize;
    }

    /// <summary>
    /// Ten texts times six widths give 60 cases. Width 1 is below the narrowest letter (3) and
    /// width 10 below 'W' (11), which forces lines whose only letter does not fit.
    /// </summary>
    public static TheoryData<string, float> Cases()
    {
        var texts = new[]
        {
            "Hello brave new world",
            "abcdefghijklmnopqrstuvwxyz",
            string.Concat(Enumerable.Repeat("iiiiiiWWWWWWabc", 12)),
            "a  b   c    d",
            " leading and trailing ",
            " ",
            "",
            "short then averyveryverylongwordthatneverends then more words after it",
            "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW iiiiiiiiiiiiiiiiiiiiiiiiiiiiiiiiiiiiiiii x",
            "one\ntwo lines\r\nand   three",
        };
        var data = new TheoryData<string, float>();
        foreach (var text in texts)
            foreach (var width in new[] { 1f, 10f, 25f, 40f, 73f, 200f })
                data.Add(text, width);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lines_are_those_of_the_greedy_rule(string value, float width)
    {
        var text = UIRig.Element<Text>("Label", rig.Canvas, 0, 0, width, 100);
        text.Value = value;

        Assert.Equal(Reference(value, width), text.GetLines(width));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_line_is_the_run_of_the_shown_text_its_range_names(string value, float width)
    {
        var text = UIRig.Element<Text>("Label", rig.Canvas, 0, 0, width, 100);
        text.Value = value;

        var lines = text.GetLines(width);

        // The same string instance is required, not just equal text, because the ranges are
        // positions in it.
        Assert.Same(text.DisplayText, lines.Source);
        var end = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var (start, length) = lines.RangeOf(i);
            // Gaps are allowed because separators at a break belong to no line: in "one\ntwo
            // lines" the first range ends at 3 and the next starts at 4.
            Assert.True(start >= end, "line " + i + " starts before the line above it ends");
            Assert.Equal(value.Substring(start, length), lines[i]);
            Assert.Equal(lines[i], lines.SpanOf(i).ToString());
            end = start + length;
        }
    }

    [Fact]
    public void Rich_text_lines_are_ranges_of_the_text_without_its_tags()
    {
        var text = UIRig.Element<Text>("Label", rig.Canvas, 0, 0, 60, 100);
        text.SupportRichText = true;
        text.Value = "<b>bold</b> and <color=red>red</color> words";

        var lines = text.GetLines(60f);

        Assert.Equal("bold and red words", lines.Source);
        // "bold and" measures 24 + 4 + 21 = 49, and adding " red" would make 74. "red words"
        // measures 21 + 4 + 35 = 60 and just fits.
        Assert.Equal(Reference("bold and red words", 60f), lines);
    }

    [Fact]
    public void A_long_unbroken_text_breaks_into_full_lines_and_its_remainder()
    {
        var text = UIRig.Element<Text>("Label", rig.Canvas, 0, 0, 100, 100);
        // 100,003 is 7143 × 14 + 1, so 7144 lines are expected and the last holds one letter.
        text.Value = new string('x', 100_003);

        var lines = text.GetLines(100f);

        // 14 letters of 7 fit in 100.
        Assert.Equal(100_003 / 14 + 1, lines.Count);
        Assert.All(lines.SkipLast(1), l => Assert.Equal(14, l.Length));
        Assert.Equal(100_003 % 14, lines[^1].Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4096)]
    [InlineData(5000)]
    public void Visible_lines_are_the_first_that_fit_the_height(int fitting)
    {
        // 14 letters of 7 fit in 100; lines are 14 high (the font size).
        var text = UIRig.Element<Text>("Label", rig.Canvas, 0, 0, 100, fitting * 14f + 5f);
        // The text has 7144 lines, more than the largest case asks for, so the height is what
        // limits the result. The 5 spare pixels are less than a line and must not admit another.
        text.Value = new string('x', 100_003);
        var all = text.GetLines(100f);

        var visible = text.GetVisibleLines();

        Assert.Equal(fitting, visible.Count);
        Assert.Equal(all.Take(fitting), visible);
        if (fitting > 0) Assert.Equal((14 * (fitting - 1), 14), visible.RangeOf(fitting - 1));
        // Bounds follow the visible count, even though the full list does have a line at this
        // index.
        Assert.Throws<ArgumentOutOfRangeException>(() => visible.RangeOf(fitting));
    }

    private static List<string> Reference(string value, float width)
    {
        var measurer = Text.Measurer;
        // The tolerance lets a line whose width equals the limit count as fitting despite float
        // rounding.
        bool Fits(string s) => measurer.MeasureWidth(s, 14, FontStyle.Normal) <= width + 0.001f;
        var lines = new List<string>();
        foreach (var raw in value.Split('\n'))
        {
            var paragraph = raw.TrimEnd('\r');
            // A paragraph that fits is kept whole, with its leading and trailing spaces.
            if (Fits(paragraph))
            {
                lines.Add(paragraph);
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                // Repeated spaces split into empty words, so "a  b" regains both spaces within a
                // line. On an empty line no space is added, so a wrapped paragraph loses its
                // leading one.
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (Fits(candidate))
                {
                    line.Clear().Append(candidate);
                    continue;
                }
                if (line.Length > 0)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                var rest = word;
                // At least one character is taken per pass, so the loop ends even when no letter
                // fits. At width 25 "Hello" gives "Hell" (20), and "o" opens the next line, where
                // later words may join it.
                while (rest.Length > 0 && !Fits(rest))
                {
                    var n = 1;
                    while (n < rest.Length && Fits(rest[..(n + 1)])) n++;
                    lines.Add(rest[..n]);
                    rest = rest[n..];
                }
                line.Append(rest);
            }
            // Added even when empty: the alphabet at width 1 gives 26 one-letter lines and then an
            // empty one.
            lines.Add(line.ToString());
        }
        return lines;
    }
}
