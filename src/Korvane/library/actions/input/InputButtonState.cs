namespace Korvane.VUK;

/// <summary>What <see cref="SetInputButtonAction"/> does to a button's override.</summary>
public enum InputButtonState
{
    Down = 0,
    Up = 1,

    /// <summary>Clears the override: the button reads the engine's input again.</summary>
    Unset = 2,
}
