using System.Text;
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>
/// Finds, in a parsed document, the first place that cannot become plain values: a key given twice in one
/// object, or a key or text with an unpaired UTF-16 surrogate escape. The parser accepts both; left alone,
/// the first makes an earlier value vanish without a word and the second throws when the text is read.
/// </summary>
internal static class JsonProblems
{
    private const int ShownLength = 40;

    /// <summary>"$.path: what is wrong" for the first problem in document order, or null when there is none.</summary>
    public static string? Find(JsonElement element) => Find(element, "$");

    private static string? Find(JsonElement element, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        return path + ": a key holds an unpaired UTF-16 surrogate escape";
                    }
                    var at = path + Segment(name);
                    if (!seen.Add(name)) return at + ": the key \"" + name + "\" is given twice in one object";
                    var inner = Find(property.Value, at);
                    if (inner is not null) return inner;
                }
                return null;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    var inner = Find(item, path + "[" + index++ + "]");
                    if (inner is not null) return inner;
                }
                return null;
            case JsonValueKind.String:
                try
                {
                    element.GetString();
                    return null;
                }
                catch (InvalidOperationException)
                {
                    return path + ": the text " + Shorten(element.GetRawText()) + " holds an unpaired UTF-16 surrogate escape";
                }
            default:
                return null;
        }
    }

    private static string Segment(string name)
    {
        var plain = name.Length > 0 && !char.IsAsciiDigit(name[0]);
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') plain = false;
        if (plain) return "." + name;
        var quoted = new StringBuilder("[\"");
        foreach (var c in name)
        {
            if (c is '"' or '\\') quoted.Append('\\').Append(c);
            else if (char.IsControl(c)) quoted.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else quoted.Append(c);
        }
        return quoted.Append("\"]").ToString();
    }

    private static string Shorten(string raw) => raw.Length <= ShownLength ? raw : raw[..(ShownLength - 4)] + "...\"";
}
