using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Movement;

/// <summary>
/// The camera's state machine: each state runs one camera rig, so changing the camera mode is a change of
/// state. It holds the objects the camera follows and the rig that is active.
/// </summary>
[VUKCategory("Camera")]
[VUKDescription("A state machine whose states run the camera rigs; it holds the objects the camera follows.")]
public class VUKCamera : StateMachine
{
    [NonSerializedField] public CameraTypeAction? activeCameraType;

    /// <summary>The objects the camera follows; none until a rig or an action sets them.</summary>
    public List<GameObject>? CameraTargets { get; set; }

    public CameraTypeAction? ActiveCameraType => activeCameraType;

    public void SetActiveCameraType(CameraTypeAction? action) => activeCameraType = action;
}
