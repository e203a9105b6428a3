/*
 * Runs coroutines by calling MoveNext on a routine and parking the task according to the value it
 * yields. Start steps a new task at once, up to its first real wait; after that the Run methods
 * resume it from one of three waiter lists, or the end of the task it waits on resumes it
 * directly. A task is thus held in two places: byOwner, which lets StopAll find it, and either a
 * waiter list or another task's Waiters. Ending a task sets IsDone but leaves its waiter list
 * entry in place, so code that takes tasks from those lists must tolerate ended ones.
 */
using System.Collections;

namespace Korvane.Engine;

/// <summary>
/// Steps resumable tasks. Each phase of the frame resumes a snapshot of its waiters, so a task that
/// starts waiting during a phase is resumed in a later one. Waits that are already satisfied cost no frame.
/// </summary>
internal static class CoroutineScheduler
{
    /// <summary>
    /// Running tasks by owner, compared by reference so an Equals override can't merge two owners.
    /// An owner whose last task ends loses its entry, so no empty list stays here.
    /// </summary>
    private static readonly Dictionary<Behaviour, List<Coroutine>> byOwner = new(ReferenceEqualityComparer.Instance);
    private static List<Coroutine> fixedWaiters = new();
    /// <summary>
    /// Holds plain next-frame waits, both kinds of timed wait and custom instructions; CurrentWait
    /// tells them apart when the list is run.
    /// </summary>
    private static List<Coroutine> frameWaiters = new();
    private static List<Coroutine> endOfFrameWaiters = new();
    // Emptied batch lists, reused so a frame with thousands of waiting tasks allocates nothing.
    private static List<Coroutine>? spareBatch;

    /// <summary>
    /// Nested tasks count too: a task waiting on one nested enumerator adds 2.
    /// </summary>
    public static int RunningCount => byOwner.Values.Sum(l => l.Count);

    /// <summary>
    /// Forgets tasks rather than ending them: IsDone stays as it was and Ended isn't raised.
    /// </summary>
    public static void Reset()
    {
        byOwner.Clear();
        fixedWaiters = new List<Coroutine>();
        frameWaiters = new List<Coroutine>();
        endOfFrameWaiters = new List<Coroutine>();
        spareBatch = null;
    }

    public static Coroutine? Start(Behaviour owner, IEnumerator? routine)
    {
        if (routine is null) return null;
        var go = owner.GameObject;
        if (owner.IsDestroyed || go is null || go.IsTemplate || !go.ActiveInHierarchy)
        {
            EngineLog.Warning("Coroutine couldn't be started because the game object '" + (go?.Name ?? "?") + "' is inactive!", owner);
            return null;
        }
        var co = Create(owner, routine);
        // Runs the routine before the caller gets the task back, so a routine that never has to
        // wait is returned with IsDone already set and Ended already raised.
        Step(co);
        return co;
    }

    private static Coroutine Create(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!byOwner.TryGetValue(owner, out var list))
        {
            list = new List<Coroutine>();
            byOwner[owner] = list;
        }
        list.Add(co);
        return co;
    }

    /// <summary>
    /// Stepping stays true for the whole loop, so a nested task that ends meanwhile sets
    /// ResumeRequested instead of calling MoveNext on a routine that is still on the stack.
    /// </summary>
    private static void Step(Coroutine co)
    {
        co.Stepping = true;
        try
        {
            StepLoop(co);
        }
        finally
        {
            co.Stepping = false;
        }
    }

    private static void StepLoop(Coroutine co)
    {
        while (true)
        {
            // Drops tasks that were stopped while parked; the fixed and end-of-frame runs rely on
            // this check because they make none of their own.
            if (co.IsDone) return;
            // Without this a plain yield after a timed one would still be judged by the old wait
            // in RunFrameWaiters.
            co.CurrentWait = null;
            bool moved;
            try
            {
                moved = co.Routine.MoveNext();
            }
            catch (Exception ex)
            {
                Fail(co, ex);
                return;
            }
            if (co.IsDone) return; // the task stopped itself from inside its step
            if (!moved)
            {
                Finish(co);
                return;
            }
            switch (co.Routine.Current)
            {
                case null:
                    co.ResumeFrame = Time.FrameCount;
                    frameWaiters.Add(co);
                    return;
                case WaitForEndOfFrame:
                    endOfFrameWaiters.Add(co);
                    return;
                case WaitForFixedUpdate:
                    fixedWaiters.Add(co);
                    return;
                case WaitForSeconds s:
                    co.CurrentWait = s;
                    // Yielding 0.5 seconds at time 2.0 gives ResumeAt 2.5; the task goes on in the
                    // first later frame whose time has reached that.
                    co.ResumeAt = Time.ElapsedTimeAsDouble + s.Seconds;
                    co.ResumeFrame = Time.FrameCount;
                    frameWaiters.Add(co);
                    return;
                case WaitForSecondsRealtime r:
                    co.CurrentWait = r;
                    co.ResumeAt = Time.RealtimeSinceStartupAsDouble + r.Seconds;
                    co.ResumeFrame = Time.FrameCount;
                    frameWaiters.Add(co);
                    return;
                case Coroutine other:
                    // A task can't wait for its own end, so yielding itself counts as waiting one
                    // frame.
                    if (other == co) goto default;
                    if (other.IsDone)
                    {
                        // Failure spreads to the waiter, while a task that completed or was
                        // stopped just lets it continue in the same step.
                        if (other.Failed)
                        {
                            EndFailed(co);
                            return;
                        }
                        continue;
                    }
                    WaitOn(co, other);
                    return;
                case IEnumerator nested:
                    var child = Create(co.Owner, nested);
                    // Must come before Step(child): a child that ends in its first step finds co
                    // through Waiters. If that child fails, co is ended as well and
                    // ResumeRequested stays false, so the loop is left.
                    WaitOn(co, child);
                    co.ResumeRequested = false;
                    Step(child);
                    // A child that ended without waiting lets co go on here, not one stack level deeper.
                    if (!co.ResumeRequested) return;
                    co.ResumeRequested = false;
                    continue;
                case CustomYieldInstruction custom:
                    bool keep;
                    try
                    {
                        keep = custom.KeepWaiting;
                    }
                    catch (Exception ex)
                    {
                        Fail(co, ex);
                        return;
                    }
                    // A condition that is already met costs no frame; otherwise it is asked again
                    // at each frame run.
                    if (!keep) continue;
                    co.CurrentWait = custom;
                    frameWaiters.Add(co);
                    return;
                default:
                    // Any other yielded object acts like null and waits for a later frame.
                    co.ResumeFrame = Time.FrameCount;
                    frameWaiters.Add(co);
                    return;
            }
        }
    }

    private static void WaitOn(Coroutine waiter, Coroutine target)
    {
        waiter.WaitingOn = target;
        (target.Waiters ??= new List<Coroutine>()).Add(waiter);
    }

    private static void Finish(Coroutine co)
    {
        // Set before the handlers and waiters run, so they see the task as ended and a Stop call
        // from them does nothing.
        co.IsDone = true;
        RemoveFromOwner(co);
        co.RaiseEnded();
        ResumeWaiters(co);
    }

    private static void ResumeWaiters(Coroutine co)
    {
        var waiters = co.Waiters;
        // Detached first, so the list being looped over can't change while resumed tasks run.
        // Waiters that aren't being stepped go on right here, inside the phase in which the task
        // ended.
        co.Waiters = null;
        if (waiters is null) return;
        foreach (var w in waiters)
        {
            if (w.IsDone) continue;
            w.WaitingOn = null;
            if (w.Stepping) w.ResumeRequested = true;
            else Step(w);
        }
    }

    private static void Fail(Coroutine co, Exception ex)
    {
        EngineLog.Exception(ex, co.Owner);
        EndFailed(co);
    }

    /// <summary>Ends a failed task and every task waiting on it, without logging again.</summary>
    private static void EndFailed(Coroutine co)
    {
        if (co.IsDone && co.Failed) return;
        co.IsDone = true;
        co.Failed = true;
        RemoveFromOwner(co);
        co.RaiseEnded();
        var waiters = co.Waiters;
        co.Waiters = null;
        if (waiters is null) return;
        foreach (var w in waiters)
            if (!w.IsDone) EndFailed(w);
    }

    public static void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        RemoveFromOwner(co);
        EndNested(co);
        co.RaiseEnded();
        // Waiters of a stopped task carry on as if it had completed, unlike those of a failed one.
        ResumeWaiters(co);
    }

    public static void StopAll(Behaviour owner)
    {
        // Taking the list out first keeps RemoveFromOwner from changing it during the loops below.
        if (!byOwner.Remove(owner, out var list)) return;
        // Separate passes matter: with every task marked done up front, ending one can't stop or
        // resume another of the same owner.
        foreach (var co in list) co.IsDone = true;
        foreach (var co in list) EndNested(co);
        foreach (var co in list) co.RaiseEnded();
        foreach (var co in list) ResumeWaiters(co);
    }

    /// <summary>Ending a task ends the nested task it waits on, unless another task still waits on that one.</summary>
    private static void EndNested(Coroutine co)
    {
        var child = co.WaitingOn;
        co.WaitingOn = null;
        if (child is null || child.IsDone) return;
        child.Waiters?.Remove(co);
        // This also covers a separately started coroutine that was yielded, since WaitOn links
        // both kinds alike. With two waiters, stopping the first leaves the child running and
        // stopping the second ends it.
        if (child.Waiters is null || child.Waiters.Count == 0) Stop(child);
    }

    private static void RemoveFromOwner(Coroutine co)
    {
        if (byOwner.TryGetValue(co.Owner, out var list))
        {
            list.Remove(co);
            if (list.Count == 0) byOwner.Remove(co.Owner);
        }
    }

    public static void RunFixedWaiters()
    {
        var batch = fixedWaiters;
        // Swapped before stepping, so a task that yields the same wait again lands in the new list
        // and the loop's own list stays unchanged.
        fixedWaiters = TakeSpare();
        foreach (var co in batch) Step(co);
        Recycle(batch);
    }

    public static void RunFrameWaiters()
    {
        var batch = frameWaiters;
        frameWaiters = TakeSpare();
        foreach (var co in batch)
        {
            if (co.IsDone) continue;
            switch (co.CurrentWait)
            {
                // A timed wait always lasts into a later frame, even a wait of zero seconds.
                case WaitForSeconds:
                    // A wait begun in frame 10 can't end before frame 11, even if its time is
                    // already up; until then the task is queued again.
                    if (Time.FrameCount > co.ResumeFrame && Time.ElapsedTimeAsDouble >= co.ResumeAt) Step(co);
                    else frameWaiters.Add(co);
                    break;
                case WaitForSecondsRealtime:
                    if (Time.FrameCount > co.ResumeFrame && Time.RealtimeSinceStartupAsDouble >= co.ResumeAt) Step(co);
                    else frameWaiters.Add(co);
                    break;
                case CustomYieldInstruction custom:
                    bool keep;
                    try
                    {
                        keep = custom.KeepWaiting;
                    }
                    catch (Exception ex)
                    {
                        Fail(co, ex);
                        break;
                    }
                    if (keep) frameWaiters.Add(co);
                    else Step(co);
                    break;
                default:
                    // "Next frame" means a later frame than the one the task yielded in.
                    if (Time.FrameCount > co.ResumeFrame) Step(co);
                    else frameWaiters.Add(co);
                    break;
            }
        }
        Recycle(batch);
    }

    public static void RunEndOfFrameWaiters()
    {
        var batch = endOfFrameWaiters;
        endOfFrameWaiters = TakeSpare();
        foreach (var co in batch) Step(co);
        Recycle(batch);
    }

    private static List<Coroutine> TakeSpare()
    {
        var list = spareBatch ?? new List<Coroutine>();
        // Cleared on handing out, so two phases never share one list.
        spareBatch = null;
        return list;
    }

    private static void Recycle(List<Coroutine> batch)
    {
        // Clearing also lets go of ended tasks, which the spare list would otherwise keep in
        // memory.
        batch.Clear();
        spareBatch = batch;
    }
}
