namespace Korvane.VUK;

/// <summary>One call waiting in the host's main-thread queue.</summary>
public sealed class QueuedCall
{
    public readonly Action<object?[]> func;
    public readonly object?[] args;

    public QueuedCall(Action<object?[]> func, object?[] args)
    {
        this.func = func;
        this.args = args;
    }

    public void Call() => func(args);
}
