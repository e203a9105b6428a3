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
}
