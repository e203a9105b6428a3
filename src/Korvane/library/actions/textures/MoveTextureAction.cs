using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Scrolls the main texture of its targets' renderers (each renderer's own material) toward
/// <see cref="offset"/>: over a duration along a curve, at a speed until every texture arrives, or
/// continuously at a rate in the direction of each axis of the offset. The first step happens inside
/// <see cref="Run"/>, the next at the end of every frame. With <see cref="revertOnStop"/> every stop, the
/// timed end included, puts the recorded textures back.
/// </summary>
[VUKCategory("Appearance")]
[VUKDescription("Scrolls the texture of the target objects' renderers.")]
public class MoveTextureAction : VUKAction
{
    public VUKTarget target = new();
    public bool revertOnStop;
    public Vector2Value offset = new();
    public FloatValue durationOrSpeed = new();
    public MovementType movementType = MovementType.Duration;
    public AnimationCurve curve;

    [NonSerializedField] public List<RendererMaterial>? originalValues;
    [NonSerializedField] public float cachedDuration;
    [NonSerializedField] public float timeElapsed;
    [NonSerializedField] public Vector2 cachedOffsetScale;

    private readonly WaitForEndOfFrame endOfFrame = new();
    private Coroutine? stepping;

    public MoveTextureAction()
    {
        curve = TransformSteps.DefaultCurve();
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("offset"));
        results.AddRange(ValidateField("durationOrSpeed"));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified so nothing will happen."));
        return results;
    }

    public override bool IsContinuous => movementType == MovementType.Continuous;

    public override bool IsInstant =>
        TransformSteps.IsInstant(durationOrSpeed, movementType);

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var records = originalValues = new List<RendererMaterial>();
        cachedDuration = TransformSteps.Read(durationOrSpeed, context);
        cachedOffsetScale = offset is null ? Vector2.Zero : offset.GetValue(context);
        timeElapsed = 0f;
        target?.WithTargets(context, obj =>
        {
            var renderer = obj.GetComponent<Renderer>();
            // A renderer without a material has no texture to move.
            var material = renderer?.Material;
            if (renderer is not null && material is not null) records.Add(new RendererMaterial(renderer, material));
        });
        stepping = StartCoroutine(Stepping());
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        StopCoroutine(stepping);
        stepping = null;
        if (revertOnStop && originalValues is not null)
        {
            foreach (var record in originalValues)
                if (record.Material is { } material) Write(material, Recorded(record));
        }
        originalValues = null;
        timeElapsed = 0f;
        return base.Stop();
    }

    private IEnumerator Stepping()
    {
        while (IsRunning)
        {
            timeElapsed += Time.DeltaTime;
            switch (movementType)
            {
                case MovementType.Duration:
                    Duration(timeElapsed);
                    break;
                case MovementType.Speed:
                    Speed(timeElapsed);
                    break;
                default:
                    Continuous(Time.ElapsedTime);
                    break;
            }
            if (!IsRunning) yield break;
            yield return endOfFrame;
        }
    }

    /// <summary>Along the curve from each recorded texture to the goal; stops when the time is up.</summary>
    protected virtual void Duration(float time)
    {
        // A duration of 0 (or less) is over at once: the goal, also when no time has passed (0 / 0).
        var factor = cachedDuration > 0f ? TransformSteps.Evaluate(curve, time / cachedDuration) : 1f;
        foreach (var record in Records())
            if (record.Material is { } material) Write(material, Vector2.Lerp(Recorded(record), cachedOffsetScale, MathUtil.Clamp01(factor)));
        if (time >= cachedDuration || !(cachedDuration > 0f)) Stop();
    }

    /// <summary>Along the curve at the speed; stops when every texture has arrived (at once without any).</summary>
    protected virtual void Speed(float time)
    {
        var factor = MathUtil.Clamp01(TransformSteps.Evaluate(curve, cachedDuration * time));
        var arrived = 0;
        var records = Records();
        foreach (var record in records)
        {
            if (record.Material is not { } material) continue;
            Write(material, Vector2.Lerp(Recorded(record), cachedOffsetScale, factor));
            if (Vector2.DistanceSquared(Read(material), cachedOffsetScale) < 1e-10f) arrived++;
        }
        if (arrived == records.Count) Stop();
    }

    /// <summary>Every texture at speed × game time along the sign of each axis of the goal, whatever it was before.</summary>
    protected virtual void Continuous(float time)
    {
        var scroll = new Vector2(
            cachedOffsetScale.X == 0f ? 0f : cachedDuration * time * SignOf(cachedOffsetScale.X),
            cachedOffsetScale.Y == 0f ? 0f : cachedDuration * time * SignOf(cachedOffsetScale.Y));
        foreach (var record in Records())
            if (record.Material is { } material) Write(material, scroll);
    }

    /// <summary>The direction of a goal's component; NaN for NaN (which <see cref="MathF.Sign(float)"/> throws on), so that the step is not written.</summary>
    protected static float SignOf(float component) => float.IsNaN(component) ? float.NaN : MathF.Sign(component);

    protected List<RendererMaterial> Records() => originalValues ?? new List<RendererMaterial>();

    /// <summary>The texture property this action animates.</summary>
    protected virtual Vector2 Read(Material material) => material.MainTextureOffset;

    protected virtual Vector2 Recorded(RendererMaterial record) => record.originalTiling;

    /// <summary>Writes only a finite value: a NaN or infinite step would leave a texture no later write could repair.</summary>
    protected void Write(Material material, Vector2 value)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y)) Assign(material, value);
    }

    protected virtual void Assign(Material material, Vector2 value) => material.MainTextureOffset = value;
}
