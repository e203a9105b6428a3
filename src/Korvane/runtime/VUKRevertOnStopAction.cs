using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// An action that, with <see cref="revertOnStop"/> set, stays running after doing its work and undoes it
/// when stopped; without it, it stops at once.
/// </summary>
public abstract class VUKRevertOnStopAction : VUKAction
{
    public bool revertOnStop;

    public override bool IsContinuous
    {
        get => revertOnStop;
        set => base.IsContinuous = value;
    }

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        try
        {
            DoAction(context);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, this);
            Stop();
            return run;
        }
        if (!revertOnStop) Stop();
        return run;
    }

    public override bool Stop()
    {
        if (IsRunning)
        {
            // Whatever the subclass hooks do, the run must end.
            try
            {
                if (revertOnStop) Revert();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, this);
            }
            try
            {
                Cleanup();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, this);
            }
        }
        return base.Stop();
    }

    public abstract void DoAction(VUKContext context);

    public abstract void Revert();

    public virtual void Cleanup()
    {
    }
}
