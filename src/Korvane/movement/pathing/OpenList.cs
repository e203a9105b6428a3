namespace Korvane.AI;

/// <summary>
/// The grid search's open list: cells in descending cost, the next to expand last, placed by the same rule
/// as <see cref="ListExtensionMethods.AddSorted{T}"/>. Each entry holds the cell and its cost f, so the binary search reads one small array rather than nodes scattered over the grid;
/// the entries sit in the middle of their buffer with room on both sides, so an insertion moves the
/// shorter side.
/// </summary>
internal sealed class OpenList
{
    private Entry[] entries = new Entry[256];
    private int head = 128;
    private int count;

    public int Count => count;

    public void Begin()
    {
        count = 0;
        head = entries.Length / 2;
    }

    public void AddSorted(int loc, float f)
    {
        var probe = new Probe(entries, head, count, f);
        var index = SortedInsertion.IndexFor(ref probe);
        if (index < count - index)
        {
            if (head == 0) Recentre();
            Array.Copy(entries, head, entries, head - 1, index);
            head--;
        }
        else
        {
            if (head + count == entries.Length) Recentre();
            Array.Copy(entries, head + index, entries, head + index + 1, count - index);
        }
        entries[head + index] = new Entry(f, loc);
        count++;
    }

    /// <summary>Takes the cheapest entry's cell.</summary>
    public int RemoveLast() => entries[head + --count].loc;

    /// <summary>Clears the flags and marks of every cell still open.</summary>
    public void ClearFlagsAndEmpty(Node[] nodes, byte[] marks)
    {
        for (var i = head; i < head + count; i++)
        {
            var loc = entries[i].loc;
            nodes[loc].open = nodes[loc].closed = false;
            marks[loc] = 0;
        }
        Begin();
    }

    /// <summary>Moves the entries back to the middle, doubling the buffer when they fill half of it.</summary>
    private void Recentre()
    {
        var target = entries;
        if (count * 2 >= entries.Length) target = new Entry[entries.Length * 2];
        var start = (target.Length - count) / 2;
        Array.Copy(entries, head, target, start, count);
        entries = target;
        head = start;
    }

    private readonly record struct Entry(float f, int loc);

    private readonly struct Probe(Entry[] entries, int head, int count, float f) : ISortedProbe
    {
        public int Count => count;

        public int CompareWith(int index) => SortedInsertion.Compare(f, entries[head + index].f);
    }
}
