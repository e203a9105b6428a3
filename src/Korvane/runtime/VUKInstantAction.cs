using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>An action whose work happens inside <see cref="Run"/>; its run is already resolved when Run returns.</summary>
public abstract class VUKInstantAction : VUKAction
{
    public override bool IsInstant => true;

    public override Deferred Run(VUKContext context)
    {
        var run = base.Run(context);
        try
        {
            DoAction(context);
        }
        catch (Exception ex)
        {
            // Still stop below: a container must never wait for ever on an action that broke.
            EngineLog.Exception(ex, this);
        }
        Stop();
        return run;
    }

    public abstract void DoAction(VUKContext context);
}
