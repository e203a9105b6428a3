namespace Korvane.VUK;

/// <summary>The handle of a call made later, shared by the caller (who may cancel it) and the waiting task.</summary>
public sealed class DelayedCall
{
    public bool cancelled;
    public readonly Action<object?[]> func;
    public readonly object?[] args;
    public readonly float time;

    public DelayedCall(Action<object?[]> func, float time, object?[] args)
    {
        this.func = func;
        this.time = time;
        this.args = args;
    }

    public void Cancel()
    {
        if (cancelled) throw new InvalidOperationException("Already cancelled Delayed Call!");
        cancelled = true;
    }
}
