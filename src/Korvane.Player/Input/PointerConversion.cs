using System.Numerics;

namespace Korvane.Player.Input;

/// <summary>The window reports the pointer from the top left; the engine measures from the bottom left.</summary>
public static class PointerConversion
{
    public static Vector2 ToEngine(Vector2 windowPosition, int windowHeight) =>
        new(windowPosition.X, windowHeight - windowPosition.Y);
}
