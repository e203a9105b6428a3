namespace Korvane.Engine;

/// <summary>Two colliders in contact or overlap, the lower instance id first.</summary>
internal sealed class ContactPair
{
    public ContactPair(Collider a, Collider b)
    {
        A = a;
        B = b;
    }

    public Collider A { get; }
    public Collider B { get; }

    /// <summary>The last pass that saw the pair.</summary>
    public int Stamp;

    // The bodies' objects when the pair was last seen, for exits reported after a collider left.
    public GameObject? BodyObjectA;
    public GameObject? BodyObjectB;

    public static ulong Key(Collider a, Collider b)
    {
        var x = (uint)a.InstanceId;
        var y = (uint)b.InstanceId;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }
}
