/*
 * Names mouse buttons by the numbers MouseButtonCondition casts for Input.GetMouseButton.
 */
namespace Korvane.VUK;

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
    Any = 3,
}
