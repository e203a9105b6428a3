using System.Text.RegularExpressions;

namespace Korvane.Engine.UI;

/// <summary>
/// A text label. <see cref="Value"/> is the text (the scene file's key is "text"). Rich-text markup is off
/// by default; when on, the tags b, i, size and color are removed from what is measured and drawn.
/// </summary>
public sealed partial class Text : Graphic, ILayoutElement
{
    [SerializeField] private string text = "";
    [SerializeField] private int fontSize = 14;
    [SerializeField] private FontStyle fontStyle = FontStyle.Normal;
    [SerializeField] private TextAnchor alignment = TextAnchor.UpperLeft;
    [SerializeField] private bool supportRichText;
    [SerializeField] private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    [SerializeField] private float lineSpacing = 1f;

    public Text() => Color = new Color(0.196f, 0.196f, 0.196f);

    /// <summary>The font metrics used for layout and wrapping; never reset, the player sets it once.</summary>
    public static ITextMeasurer Measurer { get; set; } = new MonospaceTextMeasurer();

    public string Value
    {
        get => text;
        set => text = value ?? "";
    }

    public int FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(0, value);
    }

    public FontStyle FontStyle { get => fontStyle; set => fontStyle = value; }

    public TextAnchor Alignment { get => alignment; set => alignment = value; }

    public bool SupportRichText { get => supportRichText; set => supportRichText = value; }

    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set => horizontalOverflow = value; }

    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set => verticalOverflow = value; }

    public float LineSpacing { get => lineSpacing; set => lineSpacing = float.IsFinite(value) ? value : 1f; }

    /// <summary>The text as shown: markup removed when rich text is on.</summary>
    public string DisplayText => supportRichText ? RichTags().Replace(text, "") : text;

    public float LineHeight => Measurer.LineHeight(fontSize, fontStyle) * lineSpacing;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    public float MinWidth => 0f;

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var widest = 0f;
            foreach (var line in DisplayText.Split('\n'))
                widest = Math.Max(widest, Measurer.MeasureWidth(line, fontSize, fontStyle));
            return widest;
        }
    }

    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;

    /// <summary>Height of all lines, wrapped at the current width.</summary>
    public float PreferredHeight => GetLines(RectTransform.Size.X).Count * LineHeight;

    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    /// <summary>The shown text broken into lines for a width: at newlines, and at word boundaries when wrapping.</summary>
    public TextLines GetLines(float width)
    {
        var shown = DisplayText;
        var lines = new TextLines(shown);
        LineWrapper? wrapper = null;
        var start = 0;
        while (true)
        {
            var newline = shown.IndexOf('\n', start);
            var end = newline < 0 ? shown.Length : newline;
            var length = end - start;
            while (length > 0 && shown[start + length - 1] == '\r') length--;
            // A short paragraph is measured whole first; a long one would cost a measure of all of it for nothing.
            if (horizontalOverflow == HorizontalWrapMode.Overflow || width <= 0f || (length <= ShortParagraph && Fits(shown.AsSpan(start, length), width)))
                lines.Add(start, length);
            else
                (wrapper ??= new LineWrapper(this, width, lines)).Wrap(start, start + length);
            if (newline < 0) return lines;
            start = newline + 1;
        }
    }

    private const int ShortParagraph = 256;

    private bool Fits(ReadOnlySpan<char> s, float width) => Measurer.MeasureWidth(s, fontSize, fontStyle) <= width + 0.001f;

    /// <summary>
    /// Greedy wrapping: each line takes as many whole words as fit, and a word wider than the line is broken
    /// between characters. How much fitted on the line before is the first guess for the next, so a line
    /// costs a couple of measures of about its own length and the whole text is wrapped in time linear in
    /// its length; measuring candidates a word or a character at a time made a long unbroken text quadratic.
    /// Words are single-space separated runs of the paragraph, so every candidate and every line is a range
    /// of the shown text and nothing is copied.
    /// </summary>
    private sealed class LineWrapper(Text text, float width, TextLines lines)
    {
        private readonly string source = lines.Source;
        private readonly List<int> wordStarts = [];
        private int paragraphEnd;
        private int headStart = -1; // where the unfinished line starts, or -1 when there is none
        private int first;
        private int wordStart;
        private int wordLength;
        private int from;

        private int WordCount => wordStarts.Count;

        private int WordEnd(int k) => k + 1 < wordStarts.Count ? wordStarts[k + 1] - 1 : paragraphEnd;

        public void Wrap(int start, int end)
        {
            paragraphEnd = end;
            wordStarts.Clear();
            wordStarts.Add(start);
            for (var space = source.IndexOf(' ', start, end - start); space >= 0; space = source.IndexOf(' ', space + 1, end - space - 1))
                wordStarts.Add(space + 1);
            var wordGuess = 1;
            var charGuess = 1;
            var meanCharacters = 0.0; // of the lines a long word was broken into so far
            headStart = -1;
            var i = 0;
            while (i < WordCount)
            {
                // Empty words (from runs of spaces) at the start of a line add nothing to it.
                if (headStart < 0)
                {
                    while (i < WordCount - 1 && WordEnd(i) == wordStarts[i]) i++;
                }
                first = i;
                var count = LongestFitting(1, WordCount - first, wordGuess, new WordsFitting(this));
                if (count >= 1)
                {
                    wordGuess = count;
                    i += count;
                    var lineStart = JoinStart;
                    headStart = -1;
                    if (i < WordCount) lines.Add(lineStart, WordEnd(i - 1) - lineStart);
                    else headStart = lineStart;
                    continue;
                }
                if (headStart >= 0)
                {
                    // Not even the next word fits after what the line holds: the line ends before it.
                    lines.Add(headStart, WordEnd(first - 1) - headStart);
                    headStart = -1;
                    continue;
                }
                // A word wider than the line: as many characters as fit (at least one) per line; the rest
                // starts the next line, which later words may join.
                wordStart = wordStarts[i];
                wordLength = WordEnd(i) - wordStart;
                from = 0;
                while (true)
                {
                    var n = LongestFitting(1, wordLength - from, charGuess, new CharactersFitting(this));
                    if (n == wordLength - from)
                    {
                        // Nothing left (nothing fitted at all) leaves the next line empty, as at any line start.
                        headStart = n > 0 ? wordStart + from : -1;
                        break;
                    }
                    n = Math.Max(n, 1);
                    // Lines of letters mostly hold one of two neighbouring counts: guessing the larger, a
                    // line of either count takes two measures, where guessing the last count took three
                    // whenever the count went up.
                    meanCharacters = meanCharacters == 0.0 ? n : meanCharacters + (n - meanCharacters) / 8.0;
                    charGuess = (int)meanCharacters + 1;
                    lines.Add(wordStart + from, n);
                    from += n;
                }
                i++;
            }
            if (headStart >= 0) lines.Add(headStart, paragraphEnd - headStart);
            else lines.Add(paragraphEnd, 0);
        }

        /// <summary>Where a line of words from <see cref="first"/> starts: at the unfinished line, if any.</summary>
        private int JoinStart => headStart >= 0 ? headStart : wordStarts[first];

        private bool WordsFit(int count)
        {
            var start = JoinStart;
            var candidate = source.AsSpan(start, WordEnd(first + count - 1) - start);
            // A prefix that does not fit rules the whole out: a huge word is not measured whole for nothing.
            for (var prefix = 64L; prefix < candidate.Length; prefix *= 4)
                if (!Fits(candidate[..(int)prefix])) return false;
            return Fits(candidate);
        }

        private bool CharactersFit(int count) => Fits(source.AsSpan(wordStart + from, count));

        // Tests of a candidate as structs, so the search below is compiled for each and calls them directly.
        private interface IFitting
        {
            bool Fits(int count);
        }

        private readonly struct WordsFitting(LineWrapper wrapper) : IFitting
        {
            public bool Fits(int count) => wrapper.WordsFit(count);
        }

        private readonly struct CharactersFitting(LineWrapper wrapper) : IFitting
        {
            public bool Fits(int count) => wrapper.CharactersFit(count);
        }

        private bool Fits(ReadOnlySpan<char> candidate) =>
            Measurer.MeasureWidth(candidate, text.fontSize, text.fontStyle) <= width + 0.001f;

        /// <summary>
        /// The largest n in [min, max] for which <paramref name="fitting"/> holds, or min - 1 when none does. Fitting
        /// must be monotonic (a longer candidate never fits when a shorter one does not); the search gallops
        /// out from the guess, so a good guess costs two tries and a guess one off costs three (the first two
        /// steps are single, as lines of a text mostly differ from the one before by a character or so).
        /// </summary>
        private static int LongestFitting<TFitting>(int min, int max, int guess, TFitting fitting) where TFitting : struct, IFitting
        {
            if (max < min) return min - 1;
            guess = Math.Clamp(guess, min, max);
            int low, high; // fitting.Fits(low) holds (or low is min - 1); fitting.Fits(high) fails (or high is max + 1)
            if (fitting.Fits(guess))
            {
                low = guess;
                var step = 1;
                var tries = 0;
                while (true)
                {
                    var next = (int)Math.Min((long)low + step, max);
                    if (next == low) return low;
                    if (!fitting.Fits(next))
                    {
                        high = next;
                        break;
                    }
                    low = next;
                    if (tries++ > 0) step *= 2;
                }
            }
            else
            {
                high = guess;
                var step = 1;
                var tries = 0;
                while (true)
                {
                    var next = (int)Math.Max((long)high - step, min - 1);
                    if (next < min || fitting.Fits(next))
                    {
                        low = next;
                        break;
                    }
                    high = next;
                    if (tries++ > 0) step *= 2;
                }
            }
            while (high - low > 1)
            {
                var mid = low + (high - low) / 2;
                if (fitting.Fits(mid)) low = mid;
                else high = mid;
            }
            return low;
        }
    }

    /// <summary>The lines that are shown in the element's rectangle (all of them when overflowing vertically).</summary>
    public TextLines GetVisibleLines()
    {
        var size = RectTransform.Size;
        var lines = GetLines(size.X);
        if (verticalOverflow == VerticalWrapMode.Truncate && LineHeight > 0f)
        {
            var fit = (int)Math.Clamp(Math.Floor((size.Y + 0.001f) / LineHeight), 0, lines.Count);
            lines.Truncate(fit);
        }
        return lines;
    }

    protected internal override void PopulateDrawCommands(List<UIDrawCommand> commands, Rect? clip)
    {
        if (fontSize <= 0) return;
        var field = GameObject.GetComponentInParent<InputField>();
        if (field is not null && field.TextComponent == this && field.IsFocused)
        {
            var (caret, start, end) = field.CaretForDrawing;
            commands.Add(UIDraw.Text(this, DisplayText, GetVisibleLines(), clip, caret, start, end));
            return;
        }
        if (text.Length == 0) return;
        commands.Add(UIDraw.Text(this, DisplayText, GetVisibleLines(), clip, -1));
    }

    [GeneratedRegex("</?(b|i|size|color)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex RichTags();
}
