namespace Korvane.Engine;

/// <summary>In a copy's serialised form: a reference that stays as it is (outside the copied subtree, or an asset).</summary>
internal sealed class DirectReference
{
    public DirectReference(EngineObject? target) => Target = target;

    public EngineObject? Target { get; }
}
