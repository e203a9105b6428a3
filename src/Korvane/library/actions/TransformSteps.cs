using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>The arithmetic the timed transform actions share.</summary>
internal static class TransformSteps
{
    /// <summary>The straight line from (0, 0) to (1, 1), holding its end values outside [0, 1].</summary>
    public static AnimationCurve DefaultCurve() => AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>The curve's value, or the plain factor when a scene left the curve out.</summary>
    public static float Evaluate(AnimationCurve? curve, float t) => curve is null || curve.Length == 0 ? t : curve.Evaluate(t);

    /// <summary>The unit vector along v, or zero for a vector too short to have a direction.</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-5f && float.IsFinite(length) ? v / length : Vector3.Zero;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    // A speed or factor that is not a number must not leave a NaN in a transform, which no later write
    // could recover from; such a write is dropped instead.
    public static void SetPosition(Transform transform, Vector3 position)
    {
        if (IsFinite(position)) transform.Position = position;
    }

    public static void SetRotation(Transform transform, Quaternion rotation)
    {
        if (IsFinite(rotation)) transform.Rotation = rotation;
    }

    public static void SetLocalScale(Transform transform, Vector3 scale)
    {
        if (IsFinite(scale)) transform.LocalScale = scale;
    }

    public static void TranslateSelf(Transform transform, Vector3 offset)
    {
        if (IsFinite(offset)) SetPosition(transform, transform.Position + transform.TransformDirection(offset));
    }

    /// <summary>Normalised linear interpolation of rotations, the factor clamped to [0, 1].</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) =>
        float.IsNaN(t) ? a : Quaternion.Lerp(a, b, MathUtil.Clamp01(t));

    /// <summary>Turns by at most <paramref name="maxDegrees"/> toward the goal, landing on it exactly.</summary>
    public static Quaternion RotateToward(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = MathUtil.Angle(from, to);
        if (angle == 0f || maxDegrees >= angle) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>Equal as orientations: q and -q are the same rotation.</summary>
    public static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.999999f;

    /// <summary>Puts the object on the ground below it, lifted by <paramref name="distance"/>; no hit leaves it.</summary>
    public static void ClampToGround(Transform transform, float distance)
    {
        var position = transform.Position;
        if (!IsFinite(position)) return;
        if (Physics.Raycast(position + Vector3.UnitY, -Vector3.UnitY, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers))
            SetPosition(transform, new Vector3(position.X, hit.Point.Y + distance, position.Z));
    }

    /// <summary>The literal of a typed value that is not a reference, for the instant and authoring checks.</summary>
    public static bool IsLiteral<T>(VUKValue<T>? value) => value is not null && !value.IsReference;

    /// <summary>The timed actions' instant rule: a literal duration or speed of 0, in a mode that is not continuous.</summary>
    public static bool IsInstant(FloatValue? durationOrSpeed, MovementType movementType) =>
        IsLiteral(durationOrSpeed) && durationOrSpeed!.value == 0f && movementType != MovementType.Continuous;

    public static float Read(FloatValue? value, VUKContext context, float fallback = 0f) => value is null ? fallback : value.GetValue(context);

    public static bool Read(BoolValue? value, VUKContext context, bool fallback) => value is null ? fallback : value.GetValue(context);

    public static Vector3 Read(Vector3Value? value, VUKContext context) => value is null ? Vector3.Zero : value.GetValue(context);
}
