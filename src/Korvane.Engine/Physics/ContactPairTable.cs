namespace Korvane.Engine;

/// <summary>How a pair stood when a pass saw it touching.</summary>
internal enum PairTouch
{
    /// <summary>Already seen in this pass (several contacts between the same two colliders).</summary>
    Repeat,
    Stay,
    Enter,
}

/// <summary>
/// The pairs of one kind (collisions or triggers) that touched in the last pass, shared by the 3D and 2D worlds:
/// a pass stamps the pairs it sees, and the pairs it did not see have ended.
/// </summary>
internal sealed class ContactPairTable<TCollider> where TCollider : Component
{
    private readonly Dictionary<ulong, ContactPair<TCollider>> pairs = new();
    private readonly List<ulong> keys = new();
    private readonly List<ContactPair<TCollider>> ended = new();

    // How many distinct pairs the pass seenStamp has touched: when that is every pair, none has ended and the
    // walk over the table is skipped.
    private int seenStamp = int.MinValue;
    private int seenCount;

    public void Clear()
    {
        pairs.Clear();
        seenCount = 0;
    }

    /// <summary>Stamps the pair of <paramref name="a"/> and <paramref name="b"/> (lower instance id first), adding it if new.</summary>
    public PairTouch Touch(TCollider a, TCollider b, int stamp, GameObject? bodyA, GameObject? bodyB, out ContactPair<TCollider> pair)
    {
        var key = Key(a, b);
        if (stamp != seenStamp)
        {
            seenStamp = stamp;
            seenCount = 0;
        }
        if (pairs.TryGetValue(key, out var found))
        {
            pair = found;
            if (found.Stamp == stamp) return PairTouch.Repeat;
            found.Stamp = stamp;
            seenCount++;
            found.BodyObjectA = bodyA;
            found.BodyObjectB = bodyB;
            return PairTouch.Stay;
        }
        pair = new ContactPair<TCollider>(a, b) { Stamp = stamp, BodyObjectA = bodyA, BodyObjectB = bodyB };
        pairs[key] = pair;
        seenCount++;
        return PairTouch.Enter;
    }

    /// <summary>Removes the pairs the pass <paramref name="stamp"/> did not see; the list is reused by the next call.</summary>
    public List<ContactPair<TCollider>> RemoveStale(int stamp)
    {
        keys.Clear();
        if (stamp == seenStamp && seenCount == pairs.Count)
        {
            ended.Clear();
            return ended;
        }
        foreach (var (key, pair) in pairs)
            if (pair.Stamp != stamp) keys.Add(key);
        return RemoveKeys();
    }

    /// <summary>Removes every pair of a collider that left the world; the list is reused by the next call.</summary>
    public List<ContactPair<TCollider>> RemoveWith(TCollider collider)
    {
        keys.Clear();
        foreach (var (key, pair) in pairs)
            if (pair.A == collider || pair.B == collider) keys.Add(key);
        return RemoveKeys();
    }

    private List<ContactPair<TCollider>> RemoveKeys()
    {
        ended.Clear();
        foreach (var key in keys)
        {
            pairs.Remove(key, out var pair);
            if (pair!.Stamp == seenStamp) seenCount--;
            ended.Add(pair);
        }
        return ended;
    }

    private static ulong Key(TCollider a, TCollider b)
    {
        var x = (uint)a.InstanceId;
        var y = (uint)b.InstanceId;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }
}
