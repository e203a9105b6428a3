namespace Korvane.VUK;

/// <summary>Which edge of a press a trigger or condition watches.</summary>
public enum PressType
{
    Down = 0,
    Up = 1,
}
