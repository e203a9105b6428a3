/*
 * Wraps a 32-bit int as a set of layers, converting implicitly both ways, and leaves name lookups
 * to ProjectSettings.
 */
namespace Korvane.Engine;

/// <summary>A set of layers as a bit mask; bit n is layer n.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int Value;

    public LayerMask(int value) => Value = value;

    /// <summary>Every layer except "Ignore Raycast": what queries use by default.</summary>
    public static LayerMask DefaultRaycastLayers => new(~(1 << 2));

    public static LayerMask Everything => new(~0);

    public static LayerMask Nothing => new(0);

    /// <summary>
    /// The range check matters because C# uses only the low five bits of an int shift count:
    /// without it, layer 32 would test bit 0. Layer 31 is the sign bit, hence != 0 rather than &gt;
    /// 0.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static int NameToLayer(string name) => ProjectSettings.NameToLayer(name);

    public static string LayerToName(int layer) => ProjectSettings.LayerToName(layer);

    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = ProjectSettings.NameToLayer(name);
            // A name whose lookup is negative adds no bit; layers 0 and 3 give 1 | 8 = 9.
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Equals(LayerMask other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override int GetHashCode() => Value;

    public override string ToString() => "LayerMask(" + Value + ")";
}
