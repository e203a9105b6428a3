using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Movement;

/// <summary>
/// What the camera actions share: at each start the value found on the target's <see cref="VUKCamera"/> (or
/// its active rig) is remembered and the new one written; with revertOnStop the remembered value goes back,
/// at the stop, into the rig active then. Without a <see cref="VUKCamera"/>, or without an active rig, nothing
/// is changed or remembered.
/// </summary>
public abstract class CameraSettingAction : VUKAction
{
    public VUKTarget target = new();

    [NonSerializedField] public VUKCamera? vukCamera;

    private bool remembered;

    /// <summary>Whether this action writes the camera itself rather than its active rig.</summary>
    private protected virtual bool NeedsRig => true;

    private protected abstract bool RevertOnStop { get; }

    private protected abstract void Remember(VUKCamera camera);

    private protected abstract void Apply(VUKCamera camera, VUKContext context);

    private protected abstract void Restore(VUKCamera camera);

    public override bool IsContinuous => RevertOnStop;

    public override bool IsInstant => !RevertOnStop;

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        remembered = false;
        var obj = target?.First(context);
        vukCamera = obj.Exists() ? obj.GetComponent<VUKCamera>() : null;
        if (vukCamera is not null && (!NeedsRig || vukCamera.ActiveCameraType.Exists()))
        {
            Remember(vukCamera);
            remembered = true;
            Apply(vukCamera, context);
        }
        if (!RevertOnStop) Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (RevertOnStop && remembered && vukCamera.Exists() && (!NeedsRig || vukCamera.ActiveCameraType.Exists())) Restore(vukCamera);
        return base.Stop();
    }
}
