namespace Korvane.VUK;

/// <summary>The outcome of one item of a <see cref="DeferredList"/>.</summary>
public sealed class DeferredListEntry
{
    public bool isSuccess;
    public object? result;

    public DeferredListEntry(bool isSuccess, object? result)
    {
        this.isSuccess = isSuccess;
        this.result = result;
    }

    public override string ToString() => (isSuccess ? "ok: " : "failed: ") + (result?.ToString() ?? "null");
}
