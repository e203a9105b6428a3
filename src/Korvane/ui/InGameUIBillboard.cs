using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Keeps a world-space widget facing the way the camera looks: it takes the main camera when created and,
/// after every other update of the frame, turns its object's forward to the camera's. With no main camera
/// when created, or once that camera is gone, it warns once and does nothing.
/// </summary>
[VUKDescription("Turns a world-space widget to face the way the main camera looks.")]
public class InGameUIBillboard : Behaviour
{
    [NonSerializedField] public Transform? camTrans;

    private bool warned;

    protected override void Awake() => camTrans = Camera.Main?.Transform;

    protected override void LateUpdate()
    {
        if (!camTrans.Exists())
        {
            if (!warned)
            {
                warned = true;
                EngineLog.Warning("InGameUIBillboard on " + Name + ": there is no main camera to face, so it stays as it is.", this);
            }
            return;
        }
        Transform.Forward = camTrans!.Forward;
    }
}
