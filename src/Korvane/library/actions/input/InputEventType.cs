namespace Korvane.VUK;

/// <summary>
/// The controller-input events; each member's name is the name of the event that carries it, with one
/// boxed 32-bit float as data. Controllers and camera rigs hear them on their owner's state machine.
/// </summary>
public enum InputEventType
{
    OnCameraPan = 0,
    OnCameraTilt = 1,
    OnCameraZoom = 2,

    /// <summary>0 means the jump input was released.</summary>
    OnJump = 3,
    OnRun = 4,
    OnStrafe = 5,
    OnTurn = 6,
    OnWalk = 7,
    OnCrouch = 8,
}
