namespace Korvane.Engine;

/// <summary>
/// Delivers notifications of the platform stand-ins (share sheet, adverts) on the main thread at the start
/// of a later frame, as the real SDKs do. Callbacks queued during a delivery wait for the next frame.
/// </summary>
internal sealed class MainThreadQueue : EngineSystem
{
    private readonly object gate = new();
    private List<(int Frame, Action Action)> pending = new();

    public override int Order => -1000;

    /// <summary>Runs <paramref name="action"/> in the input phase of the frame <paramref name="framesLater"/> frames from now (at least the next).</summary>
    public static void Post(Action action, int framesLater = 1)
    {
        var queue = EngineLoop.GetSystem<MainThreadQueue>();
        lock (queue.gate) queue.pending.Add((Time.FrameCount + Math.Max(1, framesLater), action));
    }

    protected internal override void OnInput()
    {
        List<(int Frame, Action Action)> due;
        lock (gate)
        {
            if (pending.Count == 0) return;
            due = pending.FindAll(p => p.Frame <= Time.FrameCount);
            if (due.Count == 0) return;
            pending.RemoveAll(p => p.Frame <= Time.FrameCount);
        }
        foreach (var (_, action) in due)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    protected internal override void OnReset()
    {
        lock (gate) pending = new List<(int, Action)>();
    }
}
