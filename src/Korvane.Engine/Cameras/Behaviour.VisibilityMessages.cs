namespace Korvane.Engine;

public abstract partial class Behaviour
{
    /// <summary>A renderer on this object came into the view of some camera.</summary>
    protected internal virtual void OnBecameVisible() { }

    /// <summary>A renderer on this object is now out of the view of every camera (or was switched off).</summary>
    protected internal virtual void OnBecameInvisible() { }
}
