using System.Collections.Concurrent;
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Carries the warnings of failed <see cref="Deferred"/>s found by the finalizer thread to the main thread,
/// where the log and its observers live. Drained at the start of each frame.
/// </summary>
internal sealed class UnhandledDeferredErrors : EngineSystem
{
    public const string Warning = "Unhandled error in Deferred!";

    private static readonly ConcurrentQueue<(string Text, int Generation)> pending = new();
    private static volatile int generation;

    /// <summary>Deferreds made before the last reset belong to an old world; their warnings are dropped.</summary>
    public static int Generation => generation;

    public override int Order => int.MinValue;

    public static void Enqueue(Exception error, int madeIn) => pending.Enqueue((error.ToString(), madeIn));

    /// <summary>Writes every queued warning of the current world through <see cref="Log"/>.</summary>
    public static void Drain()
    {
        while (pending.TryDequeue(out var item))
        {
            if (item.Generation != generation) continue;
            Log.getInstance().log(Warning + item.Text, Log.LogSeverity.warning);
        }
    }

    protected override void OnInput() => Drain();

    protected override void OnReset()
    {
        generation++;
        pending.Clear();
    }
}
