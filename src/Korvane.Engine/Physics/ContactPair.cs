namespace Korvane.Engine;

/// <summary>Two colliders in contact or overlap, the lower instance id first.</summary>
internal sealed class ContactPair<TCollider> where TCollider : Component
{
    public ContactPair(TCollider a, TCollider b)
    {
        A = a;
        B = b;
    }

    public TCollider A { get; }
    public TCollider B { get; }

    /// <summary>The last pass that saw the pair.</summary>
    public int Stamp;

    // The bodies' objects when the pair was last seen, for exits reported after a collider left.
    public GameObject? BodyObjectA;
    public GameObject? BodyObjectB;
}
