namespace Korvane.VUK;

/// <summary>The branches of its container that an action belongs to.</summary>
[Flags]
public enum VUKActionType
{
    None = 0,
    Stop = 1,
    Else = 2,
    Complete = 4,
}
