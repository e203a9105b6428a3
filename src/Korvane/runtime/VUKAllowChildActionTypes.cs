namespace Korvane.VUK;

/// <summary>Editor metadata: the action-type flags a container's child actions may carry.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class VUKAllowChildActionTypes : Attribute
{
    public readonly VUKActionType type;

    public VUKAllowChildActionTypes(VUKActionType type)
    {
        this.type = type;
    }

    public bool HasActionTypes => type != VUKActionType.None;

    public bool HasActionType(VUKActionType t) => (type & t) != 0;
}
