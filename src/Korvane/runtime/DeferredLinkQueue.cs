using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Korvane.VUK;

/// <summary>
/// A queued link of a <see cref="Deferred"/>. Links are only made by the three appends, which give both sides
/// the same arguments or leave one side empty, so one argument array serves both.
/// </summary>
internal readonly record struct DeferredLink(CallbackFunction? Callback, CallbackFunction? Errback, object?[] Args)
{
    public CallbackLevel ToLevel() =>
        new(Callback, Callback is null ? null : Args, Errback, Errback is null ? null : Args);
}

/// <summary>
/// The links of a <see cref="Deferred"/> not yet run, first to run first. The first few live inside the
/// Deferred itself, so the usual short chain needs no array; longer ones spill into one that is kept.
/// </summary>
internal struct DeferredLinkQueue
{
    private const int InlineCount = 3;

    private InlineLinks inline;
    private DeferredLink[]? spill;
    private int head;
    private int tail;

    public readonly bool IsEmpty => head == tail;

    public void Enqueue(in DeferredLink link)
    {
        if (tail == InlineCount + (spill?.Length ?? 0)) MakeRoom();
        Slot(tail++) = link;
    }

    /// <summary>The next link, by value: running it may append and so move the queued ones.</summary>
    public DeferredLink Dequeue() => Slot(head++);

    /// <summary>Forgets the links already run once the queue is dry, so their functions and arguments can go.</summary>
    public void Clear()
    {
        for (var i = 0; i < tail; i++) Slot(i) = default;
        head = tail = 0;
    }

    public readonly CallbackLevel[] ToLevels()
    {
        var levels = new CallbackLevel[tail - head];
        for (var i = 0; i < levels.Length; i++) levels[i] = ReadSlot(head + i).ToLevel();
        return levels;
    }

    private void MakeRoom()
    {
        var count = tail - head;
        if (head > 0)
        {
            // Slide the waiting links to the front over the ones already run.
            for (var i = 0; i < count; i++) Slot(i) = Slot(head + i);
            for (var i = count; i < tail; i++) Slot(i) = default;
            head = 0;
            tail = count;
            if (count * 2 <= InlineCount + (spill?.Length ?? 0)) return;
        }
        Array.Resize(ref spill, spill is null ? 4 : spill.Length * 2);
    }

    [UnscopedRef]
    private ref DeferredLink Slot(int index) =>
        ref index < InlineCount ? ref inline[index] : ref spill![index - InlineCount];

    private readonly DeferredLink ReadSlot(int index) =>
        index < InlineCount ? inline[index] : spill![index - InlineCount];

    [InlineArray(InlineCount)]
    private struct InlineLinks
    {
        private DeferredLink first;
    }
}
