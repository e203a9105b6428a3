namespace Korvane.VUK;

/// <summary>Which switches of a toggle a toggle trigger reacts to.</summary>
public enum UIToggleState
{
    Either = 0,
    ToggleOff = 1,
    ToggleOn = 2,
}
