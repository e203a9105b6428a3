using System.Numerics;
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Fires "TransformEvent" with the transform when its number of direct children, its world position or its
/// world rotation changed. Polled once a frame, and only while someone listens.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Fires TransformEvent when this object gains or loses children, moves or turns.")]
public class TransformEvents : DataBindingEvents<Transform>
{
    [NonSerializedField] public int lastChildCount;
    [NonSerializedField] public Vector3 lastPosition;
    [NonSerializedField] public Quaternion lastRotation;
    [NonSerializedField] public bool shouldFire;

    public override string EventName => "TransformEvent";

    protected override void Awake()
    {
        base.Awake();
        if (source is null) return;
        lastChildCount = source.ChildCount;
        lastPosition = source.Position;
        lastRotation = source.Rotation;
    }

    protected override void Update()
    {
        if (HasNoSubscribers || !source.Exists()) return;
        shouldFire = false;
        if (source!.ChildCount != lastChildCount)
        {
            lastChildCount = source.ChildCount;
            shouldFire = true;
        }
        // Equals rather than ==: a NaN coordinate equals itself here, so it is reported once, not every frame.
        var position = source.Position;
        if (!position.Equals(lastPosition))
        {
            lastPosition = position;
            shouldFire = true;
        }
        var rotation = source.Rotation;
        if (!rotation.Equals(lastRotation))
        {
            lastRotation = rotation;
            shouldFire = true;
        }
        if (shouldFire) FireEvent(EventName, source);
    }
}
