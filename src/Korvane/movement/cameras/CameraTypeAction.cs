using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Movement;

/// <summary>
/// What the camera rigs share: the start that makes the rig the active one of the owner's
/// <see cref="VUKCamera"/> and sets what it follows, the camera input heard on that machine, the followed
/// point (<see cref="TargetPosition"/>) and the position bounds (<see cref="ClampPosition"/>). A rig whose
/// owner has no <see cref="VUKCamera"/>, or whose target has no camera, warns once and moves nothing.
/// </summary>
public abstract class CameraTypeAction : VUKAction
{
    public VUKTarget target = new();
    public FloatValue panSpeed = new(1f);
    public FloatValue tiltSpeed = new(1f);
    public FloatValue zoomSpeed = new(1f);

    /// <summary>The blend weight of the camera's move, 0 to 1; each rig says which way it weighs.</summary>
    public float smoothing = 0.75f;

    public Vector3Value positionOffset = new();
    public Vector3Value minPosition = new();
    public Vector3Value maxPosition = new();
    public BoolValue restrictX = new();
    public BoolValue restrictY = new();
    public BoolValue restrictZ = new();

    [NonSerializedField] public VUKContext? cachedContext;
    [NonSerializedField] public VUKCamera? vukCamera;
    [NonSerializedField] public Camera? cameraRef;
    [NonSerializedField] public List<EventSubscription> subscriptions = new();

    private float storedDistance;
    private float storedAngle;
    private float storedBob;
    private bool warned;
    private Coroutine? endOfFrame;

    public virtual float CameraDistance { get => storedDistance; set => storedDistance = value; }

    public virtual float CameraAngle { get => storedAngle; set => storedAngle = value; }

    public virtual float CameraBob { get => storedBob; set => storedBob = value; }

    public override bool IsContinuous => true;

    private protected VUKContext Context => cachedContext ??= new VUKContext(GameObject);

    /// <summary>Whether the rig found its camera and its <see cref="VUKCamera"/>.</summary>
    private protected bool Ready => vukCamera.Exists() && cameraRef.Exists();

    private protected List<GameObject>? Followed => vukCamera?.CameraTargets;

    private protected bool FollowsAnything => Followed is { } list && list.Any(o => o.Exists());

    /// <summary>The mean position of the followed objects plus <see cref="positionOffset"/>.</summary>
    public Vector3 TargetPosition => TransformUtil.AveragePosition(Followed) + (positionOffset?.GetValue(Context) ?? Vector3.Zero);

    /// <summary>Clamps the restricted axes to the bounds; where a minimum exceeds its maximum, the maximum wins.</summary>
    public Vector3 ClampPosition(Vector3 p)
    {
        var context = Context;
        var min = minPosition?.GetValue(context) ?? Vector3.Zero;
        var max = maxPosition?.GetValue(context) ?? Vector3.Zero;
        if (restrictX?.GetValue(context) == true) p.X = Bound(p.X, min.X, max.X);
        if (restrictY?.GetValue(context) == true) p.Y = Bound(p.Y, min.Y, max.Y);
        if (restrictZ?.GetValue(context) == true) p.Z = Bound(p.Z, min.Z, max.Z);
        return p;
    }

    /// <summary>Clamp without throwing: with min above max the maximum wins.</summary>
    internal static float Bound(float v, float min, float max) => MathF.Min(MathF.Max(v, min), max);

    /// <summary>The new value of an angle or level when it is a number, else the one it had.</summary>
    private protected static float FiniteOr(float value, float kept) => float.IsFinite(value) ? value : kept;

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        cachedContext = context;
        cameraRef = target?.First(context)?.GetComponent<Camera>();
        vukCamera = context.owner.Exists() ? context.owner.GetComponent<VUKCamera>() : null;
        if (!Ready)
        {
            if (!warned)
            {
                warned = true;
                EngineLog.Warning(Name + (vukCamera is null ? ": the owner has no VUKCamera." : ": the target has no Camera."), this);
            }
            return run;
        }
        vukCamera!.SetActiveCameraType(this);
        SetFollowed(context);
        subscriptions = new List<EventSubscription>();
        Subscribe(vukCamera);
        AfterStart();
        if (WorksAtEndOfFrame) endOfFrame = StartCoroutine(EveryEndOfFrame());
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        MovementSetup.Unsubscribe(subscriptions);
        if (vukCamera.Exists() && vukCamera.ActiveCameraType == this) vukCamera.SetActiveCameraType(null);
        StopCoroutine(endOfFrame);
        endOfFrame = null;
        return base.Stop();
    }

    /// <summary>Sets the followed objects at start.</summary>
    private protected abstract void SetFollowed(VUKContext context);

    /// <summary>Subscribes the rig's input handlers on the camera machine, into <see cref="subscriptions"/>.</summary>
    private protected abstract void Subscribe(VUKCamera camera);

    private protected virtual void AfterStart() { }

    /// <summary>The first- and third-person rigs place the camera at the end of the frame, after what they follow moved.</summary>
    private protected virtual bool WorksAtEndOfFrame => false;

    private protected virtual void Place() { }

    private protected void Hear(VUKCamera camera, InputEventType type, Action<float> handler) =>
        subscriptions.Add(camera.Subscribe(type.ToString(), e =>
        {
            // NaN or an endless number would stay in the pan, tilt or zoom for good and turn the camera to NaN.
            if (ControllerInput.TryReadFloat(e.data, out var n) && float.IsFinite(n)) handler(n);
        }));

    private IEnumerator EveryEndOfFrame()
    {
        var wait = new WaitForEndOfFrame();
        while (true)
        {
            yield return wait;
            if (IsRunning && Ready && FollowsAnything) Place();
        }
    }

    private protected List<ValidationResult> ValidateFields(params string[] fields)
    {
        var results = base.Validate();
        foreach (var field in fields) results.AddRange(ValidateField(field));
        return results;
    }

    /// <summary>The error on both fields when both are constants and the minimum is greater.</summary>
    private protected void CheckOrder(List<ValidationResult> results, FloatValue? min, FloatValue? max, string minField, string maxField, string message)
    {
        if (min is null || max is null || min.IsReference || max.IsReference || !(min.value > max.value)) return;
        results.Add(ValidationResult.Error(this, minField, message));
        results.Add(ValidationResult.Error(this, maxField, message));
    }
}
