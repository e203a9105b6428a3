using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Keeps its own object's world position and rotation in step with values, and writes its number of direct
/// children, position and rotation into those values that are references whenever one of them changes.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Binds this object's position, rotation and child count to values.")]
public class TransformDataBind : DataBindBase
{
    public IntegerValue childCountValue = new();
    public Vector3Value positionValue = new();
    public QuaternionValue rotationValue = new();

    [NonSerializedField] public TransformEvents? transformEvents;

    private EventSubscription? sourceSubscription;

    protected override void Awake()
    {
        base.Awake();
        transformEvents = GameObject.GetOrAddComponent<TransformEvents>();
        sourceSubscription = transformEvents.Subscribe(transformEvents.EventName, UpdateValues);
    }

    public override void BindData()
    {
        base.BindData();
        if (context is null) return;
        if (positionValue is not null && positionValue.IsReference)
        {
            BoundText.Watch(positionValue, context, UpdatePosition, valueSubs);
            Transform.Position = positionValue.GetValue(context);
        }
        if (rotationValue is not null && rotationValue.IsReference)
        {
            BoundText.Watch(rotationValue, context, UpdateRotation, valueSubs);
            Transform.Rotation = rotationValue.GetValue(context);
        }
    }

    /// <summary>Moves the object to the event's data, which must be a 3D vector.</summary>
    public void UpdatePosition(VUKEvent e)
    {
        var position = (Vector3)e.data!;
        Transform.Position = position;
    }

    /// <summary>Turns the object to the event's data, which must be a rotation.</summary>
    public void UpdateRotation(VUKEvent e)
    {
        var rotation = (Quaternion)e.data!;
        Transform.Rotation = rotation;
    }

    /// <summary>Writes the child count, position and rotation into the values that are references.</summary>
    public void UpdateValues(VUKEvent e)
    {
        if (context is null) return;
        var transform = e?.data as Transform ?? Transform;
        if (childCountValue is not null && childCountValue.IsReference) childCountValue.SetValue(context, transform.ChildCount);
        if (positionValue is not null && positionValue.IsReference) positionValue.SetValue(context, transform.Position);
        if (rotationValue is not null && rotationValue.IsReference) rotationValue.SetValue(context, transform.Rotation);
    }

    protected override void OnDestroy()
    {
        sourceSubscription?.Unsubscribe();
        sourceSubscription = null;
        base.OnDestroy();
    }
}
