using System.Collections;

namespace Korvane.Engine.UI;

/// <summary>
/// The lines a text was broken into, kept as ranges of the text they were cut from. Every line is a run of
/// that text, so wrapping only finds where lines start and end; a line's string is made the first time it is
/// asked for (and kept), so counting lines or drawing the few visible ones costs no string per line.
/// </summary>
public sealed class TextLines : IReadOnlyList<string>
{
    private readonly List<(int Start, int Length)> ranges = [];
    private string?[]? made;

    internal TextLines(string source) => Source = source;

    /// <summary>The text the lines are ranges of (the shown text).</summary>
    public string Source { get; }

    public int Count => ranges.Count;

    public string this[int index]
    {
        get
        {
            var (start, length) = ranges[index];
            if (length == 0) return "";
            made ??= new string?[ranges.Count];
            return made[index] ??= Source.Substring(start, length);
        }
    }

    /// <summary>Where line <paramref name="index"/> starts in <see cref="Source"/> and how long it is.</summary>
    public (int Start, int Length) RangeOf(int index) => ranges[index];

    /// <summary>Line <paramref name="index"/> as a span of <see cref="Source"/>, without making a string.</summary>
    public ReadOnlySpan<char> SpanOf(int index)
    {
        var (start, length) = ranges[index];
        return Source.AsSpan(start, length);
    }

    internal void Add(int start, int length)
    {
        ranges.Add((start, length));
        made = null;
    }

    internal void EnsureCapacity(int capacity) => ranges.EnsureCapacity(capacity);

    /// <summary>Keeps the first <paramref name="count"/> lines.</summary>
    internal void Truncate(int count)
    {
        if (count >= ranges.Count) return;
        ranges.RemoveRange(count, ranges.Count - count);
        if (made is not null) Array.Resize(ref made, count);
    }

    public IEnumerator<string> GetEnumerator()
    {
        for (var i = 0; i < ranges.Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
