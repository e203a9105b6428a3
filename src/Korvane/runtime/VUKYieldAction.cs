using System.Collections;
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>An action whose work is a resumable task; it stops when the task ends.</summary>
public abstract class VUKYieldAction : VUKAction
{
    /// <summary>The task started by the last run, kept so that subclasses can stop it.</summary>
    [NonSerializedField] public Coroutine? StoredAction;

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        IEnumerator body;
        try
        {
            body = DoAction(context);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, this);
            Stop();
            return run;
        }
        var task = StartCoroutine(RunThenStop(body));
        StoredAction = task;
        if (task is null)
        {
            // Nothing was started (the object is inactive), so nothing would ever end this run.
            Stop();
        }
        else if (task.IsDone)
        {
            if (task.Failed && StopOnFailure) Stop();
        }
        else
        {
            task.Ended += OnTaskEnded;
        }
        return run;
    }

    /// <summary>
    /// Whether a task that ends with an error stops the action. An action that must stay running after a
    /// failure, until something stops it, answers false.
    /// </summary>
    protected virtual bool StopOnFailure => true;

    /// <summary>The body of the task that does the work.</summary>
    public abstract IEnumerator DoAction(VUKContext context);

    // A failed body ends this task without its second step; the engine has logged the error already.
    private void OnTaskEnded(Coroutine task)
    {
        if (task.Failed && StopOnFailure) Stop();
    }

    // The final Stop is unconditional: a task left over from an earlier run ends a run started since.
    private IEnumerator RunThenStop(IEnumerator body)
    {
        yield return body;
        Stop();
    }
}
