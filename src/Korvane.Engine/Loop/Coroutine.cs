using System.Collections;

namespace Korvane.Engine;

/// <summary>A running resumable task. Yield it from another task to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Behaviour Owner { get; }

    internal IEnumerator Routine { get; }

    /// <summary>The nested task this one waits on, if any.</summary>
    internal Coroutine? WaitingOn { get; set; }

    /// <summary>Tasks waiting for this one to end.</summary>
    internal List<Coroutine>? Waiters { get; set; }

    /// <summary>The wait currently yielded (seconds, custom instruction...).</summary>
    internal object? CurrentWait { get; set; }

    internal double ResumeAt { get; set; }

    internal int ResumeFrame { get; set; }

    /// <summary>Set while the scheduler steps this task; a nested task that ends meanwhile asks it to go on instead of re-entering it.</summary>
    internal bool Stepping { get; set; }

    internal bool ResumeRequested { get; set; }

    /// <summary>Ended: ran to completion, was stopped, or failed.</summary>
    public bool IsDone { get; internal set; }

    public bool Failed { get; internal set; }

    /// <summary>
    /// Raised once when the task ends in any way (completed, stopped, dropped with its object, or failed);
    /// lets an owner learn of a failure that the task itself never gets to handle.
    /// </summary>
    public event Action<Coroutine>? Ended;

    internal void RaiseEnded()
    {
        var ended = Ended;
        Ended = null;
        if (ended is null) return;
        try
        {
            ended(this);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, Owner);
        }
    }
}
