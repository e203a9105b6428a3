namespace Korvane.Engine;

/// <summary>Which layers collide with which, kept symmetric; every pair collides until told otherwise.</summary>
internal sealed class LayerCollisionMatrix
{
    private readonly int[] masks = new int[32];

    public LayerCollisionMatrix() => Reset();

    public void Reset()
    {
        for (var i = 0; i < 32; i++) masks[i] = ~0;
    }

    /// <summary>The layers that collide with <paramref name="layer"/>, as bits.</summary>
    public int MaskOf(int layer) => masks[layer & 31];

    public bool Collide(int a, int b) => (masks[a & 31] & (1 << (b & 31))) != 0;

    /// <summary>Sets whether two layers ignore each other; false (and an error logged) for a layer outside 0..31.</summary>
    public bool SetIgnored(int a, int b, bool ignore)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31)
        {
            EngineLog.Error("IgnoreLayerCollision: layers must be between 0 and 31 (got " + a + " and " + b + ").");
            return false;
        }
        if (ignore)
        {
            masks[a] &= ~(1 << b);
            masks[b] &= ~(1 << a);
        }
        else
        {
            masks[a] |= 1 << b;
            masks[b] |= 1 << a;
        }
        return true;
    }
}
