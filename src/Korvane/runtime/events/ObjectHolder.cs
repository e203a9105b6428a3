using Korvane.Engine;
using Korvane.VUK.Extensions;

namespace Korvane.VUK;

/// <summary>
/// Holds one object of any kind and announces every write of it, also of the same object, as "Object" on
/// its bus and to the member-path bindings of its object.
/// </summary>
[VUKDescription("Holds one object and announces each change of it as the event \"Object\".")]
public class ObjectHolder : VUKEventManager
{
    public const string OBJECT_EVENT_NAME = "Object";

    [NonSerializedField] public object? obj;

    public object? Object
    {
        get => obj;
        set
        {
            obj = value;
            FireEvent(OBJECT_EVENT_NAME, value);
            VUKExtensions.MarkPropertyChanged(GameObject, OBJECT_EVENT_NAME);
        }
    }
}
