namespace Korvane.VUK;

/// <summary>One link of a <see cref="Deferred"/> chain: a function for each side, with its extra arguments.</summary>
public readonly struct CallbackLevel
{
    public readonly CallbackFunction? cb;
    public readonly object?[] cbArgs;
    public readonly CallbackFunction? eb;
    public readonly object?[] ebArgs;

    public CallbackLevel(CallbackFunction? cb, object?[]? cbArgs, CallbackFunction? eb, object?[]? ebArgs)
    {
        this.cb = cb;
        this.cbArgs = cbArgs ?? Array.Empty<object?>();
        this.eb = eb;
        this.ebArgs = ebArgs ?? Array.Empty<object?>();
    }

    public object? Callback(object? result) => cb is null ? result : cb(result, cbArgs ?? Array.Empty<object?>());

    public object? Errback(object? error) => eb is null ? error : eb(error, ebArgs ?? Array.Empty<object?>());
}
