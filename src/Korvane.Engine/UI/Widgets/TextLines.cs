using System.Collections;

namespace Korvane.Engine.UI;

/// <summary>
/// The lines a text was broken into, kept as ranges of the text they were cut from. Every line is a run of
/// that text, so wrapping only finds where lines start and end; a line's string is made the first time it is
/// asked for (and kept), so counting lines or drawing the few visible ones costs no string per line.
/// </summary>
public sealed class TextLines : IReadOnlyList<string>
{
    // Ranges in blocks small enough to stay off the large-object heap: a long text has tens of thousands of
    // lines, and one array of them all made every wrap of it a full collection.
    private const int BlockSize = 4096;
    private readonly List<(int Start, int Length)[]> blocks = [];
    private int count;
    private string?[]? made;

    internal TextLines(string source) => Source = source;

    /// <summary>The text the lines are ranges of (the shown text).</summary>
    public string Source { get; }

    public int Count => count;

    public string this[int index]
    {
        get
        {
            var (start, length) = RangeOf(index);
            if (length == 0) return "";
            made ??= new string?[count];
            return made[index] ??= Source.Substring(start, length);
        }
    }

    /// <summary>Where line <paramref name="index"/> starts in <see cref="Source"/> and how long it is.</summary>
    public (int Start, int Length) RangeOf(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
        return blocks[index / BlockSize][index % BlockSize];
    }

    /// <summary>Line <paramref name="index"/> as a span of <see cref="Source"/>, without making a string.</summary>
    public ReadOnlySpan<char> SpanOf(int index)
    {
        var (start, length) = RangeOf(index);
        return Source.AsSpan(start, length);
    }

    internal void Add(int start, int length)
    {
        if (count % BlockSize == 0 && count / BlockSize == blocks.Count)
            blocks.Add(new (int, int)[blocks.Count == 0 ? 16 : BlockSize]);
        var block = blocks[count / BlockSize];
        var at = count % BlockSize;
        // The first block starts small: most texts have a line or a few.
        if (at == block.Length)
        {
            Array.Resize(ref block, Math.Min(block.Length * 4, BlockSize));
            blocks[count / BlockSize] = block;
        }
        block[at] = (start, length);
        count++;
        made = null;
    }

    /// <summary>Keeps the first <paramref name="kept"/> lines.</summary>
    internal void Truncate(int kept)
    {
        if (kept >= count) return;
        count = Math.Max(0, kept);
        blocks.RemoveRange((count + BlockSize - 1) / BlockSize, blocks.Count - (count + BlockSize - 1) / BlockSize);
        if (made is not null) Array.Resize(ref made, count);
    }

    public IEnumerator<string> GetEnumerator()
    {
        for (var i = 0; i < count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
