/*
 * Stores a curve point as plain values, with no checks on time or slopes, and compares points by
 * all four fields. Being a struct, it is copied on assignment, so a change to a copy must be
 * stored back to take effect.
 */
namespace Korvane.Engine;

/// <summary>A point of an <see cref="AnimationCurve"/> with its incoming and outgoing slopes.</summary>
public struct Keyframe : IEquatable<Keyframe>
{
    [SerializeField] private float time;
    [SerializeField] private float value;
    [SerializeField] private float inTangent;
    [SerializeField] private float outTangent;

    /// <summary>
    /// Slopes left out are 0, which makes the point flat on both sides.
    /// </summary>
    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public float Time { readonly get => time; set => time = value; }
    /// <summary>
    /// The setter needs "this." because a bare "value" there means the incoming value, not the
    /// field.
    /// </summary>
    public float Value { readonly get => value; set => this.value = value; }
    public float InTangent { readonly get => inTangent; set => inTangent = value; }
    public float OutTangent { readonly get => outTangent; set => outTangent = value; }

    /// <summary>
    /// Uses float.Equals rather than ==, so NaN fields match each other and a key always equals its
    /// own copy.
    /// </summary>
    public readonly bool Equals(Keyframe other) =>
        time.Equals(other.time) && value.Equals(other.value) && inTangent.Equals(other.inTangent) && outTangent.Equals(other.outTangent);

    public override readonly bool Equals(object? obj) => obj is Keyframe k && Equals(k);
    public override readonly int GetHashCode() => HashCode.Combine(time, value, inTangent, outTangent);
    public override readonly string ToString() => "Keyframe(" + time + ", " + value + ")";
}
