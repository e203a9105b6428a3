using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Where the engine's input comes from. The player feeds it from the window; tests and headless runs
/// use a <see cref="ManualInputSource"/>. The engine polls it once per frame, in the input phase.
/// </summary>
public interface IInputSource
{
    /// <summary>Whether a keyboard key is held now. Mouse key codes are asked through <see cref="IsMouseButtonHeld"/>.</summary>
    bool IsKeyHeld(KeyCode key);

    /// <summary>Whether mouse button <paramref name="button"/> (0 left, 1 right, 2 middle, 3..6 extra) is held now.</summary>
    bool IsMouseButtonHeld(int button);

    /// <summary>Pointer position in pixels, origin at the bottom left of the screen.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Scroll movement since the previous call (x sideways, y up is positive).</summary>
    Vector2 TakeScrollDelta();

    /// <summary>Characters typed since the previous call ('\b' for backspace, '\n' for return).</summary>
    string TakeTypedCharacters();
}
