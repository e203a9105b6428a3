using System.Text;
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
    public List<string> GetLines(float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in DisplayText.Split('\n'))
        {
            var p = paragraph.TrimEnd('\r');
            if (horizontalOverflow == HorizontalWrapMode.Overflow || width <= 0f || Fits(p, width))
            {
                lines.Add(p);
                continue;
            }
            Wrap(p, width, lines);
        }
        return lines;
    }

    private bool Fits(string s, float width) => Measurer.MeasureWidth(s, fontSize, fontStyle) <= width + 0.001f;

    private void Wrap(string paragraph, float width, List<string> lines)
    {
        var line = new StringBuilder();
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (Fits(candidate, width))
            {
                line.Clear().Append(candidate);
                continue;
            }
            if (line.Length > 0)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            // A word wider than the line is broken between characters.
            var rest = word;
            while (rest.Length > 0 && !Fits(rest, width))
            {
                var n = 1;
                while (n < rest.Length && Fits(rest[..(n + 1)], width)) n++;
                lines.Add(rest[..n]);
                rest = rest[n..];
            }
            line.Append(rest);
        }
        lines.Add(line.ToString());
    }

    /// <summary>The lines that are shown in the element's rectangle (all of them when overflowing vertically).</summary>
    public List<string> GetVisibleLines()
    {
        var size = RectTransform.Size;
        var lines = GetLines(size.X);
        if (verticalOverflow == VerticalWrapMode.Truncate && LineHeight > 0f)
        {
            var fit = (int)Math.Clamp(Math.Floor((size.Y + 0.001f) / LineHeight), 0, lines.Count);
            lines.RemoveRange(fit, lines.Count - fit);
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
