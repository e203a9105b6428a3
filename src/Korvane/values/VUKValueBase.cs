using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>The non-generic base of typed values: where a referenced variable lives.</summary>
[Serializable]
public abstract class VUKValueBase
{
    public VUKTarget referenceTarget = null!;

    protected VUKValueBase()
    {
    }

    /// <summary>
    /// Lets go of what the value subscribed to on others' buses. Its owner calls this on the main thread
    /// when it is destroyed, so nothing is left to a finalizer running on another thread.
    /// </summary>
    internal abstract void Release();

    /// <summary>The holder that keeps this value as a variable, if any.</summary>
    internal abstract ValueHolder? NameSpace { get; }
}
