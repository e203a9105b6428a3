using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// A target that resolves to world positions: each target object's position plus an offset, or the
/// pointer's position, or the offset alone when there is no target at all.
/// </summary>
[Serializable]
public class VUKTargetPosition : VUKTarget
{
    /// <summary>How far the pointer ray looks for a collider.</summary>
    public const float MaxRaycastDistance = 1000f;

    /// <summary>The depth at which a pointer position is converted without a raycast.</summary>
    public const float MouseDepth = 10f;

    public Vector3Value? offset;

    /// <summary>Apply <see cref="offset"/>; without it the offset is the zero vector.</summary>
    public bool useOffset;

    /// <summary>Use the pointer position instead of the targets.</summary>
    public bool useMouse;

    /// <summary>With <see cref="useMouse"/>, find the pointer position by a raycast into the scene.</summary>
    public bool raycast;

    /// <summary>Scale the offset by a new random point inside the unit sphere on every read.</summary>
    public bool randomizeOffset;

    public VUKTargetPosition()
    {
    }

    public VUKTargetPosition(VUKTargetType type, string? named = null) : base(type, named)
    {
    }

    public Vector3 GetOffset(VUKContext context)
    {
        if (!useOffset) return Vector3.Zero;
        if (offset is null)
        {
            EngineLog.Warning("The target position uses an offset but has none; the offset is zero.");
            return Vector3.Zero;
        }
        var v = offset.GetValue(context);
        if (randomizeOffset) v *= EngineRandom.InsideUnitSphere;
        return v;
    }

    /// <summary>
    /// The pointer's position in the world: the hit point of the pointer ray within 1000 units when
    /// <see cref="raycast"/> is set (the screen point itself on a miss), else the screen point at depth 10
    /// with the screen y mirrored before the conversion and the world y negated after it.
    /// </summary>
    public Vector3 PositionFromMouse
    {
        get
        {
            var pointer = Input.MousePosition;
            var camera = Camera.Main;
            if (camera is null)
            {
                EngineLog.Warning("There is no main camera to place the pointer in the world; using the zero vector.");
                return Vector3.Zero;
            }
            if (raycast)
            {
                var ray = camera.ScreenPointToRay(pointer);
                return Physics.Raycast(ray, out var hit, MaxRaycastDistance, Physics.DefaultRaycastLayers) ? hit.Point : pointer;
            }
            var world = camera.ScreenToWorldPoint(new Vector3(pointer.X, camera.PixelHeight - pointer.Y, MouseDepth));
            return new Vector3(world.X, -world.Y, world.Z);
        }
    }

    public List<Vector3> GetPositions(VUKContext context)
    {
        var positions = new List<Vector3>();
        WithTargetsAndPositions(context, (_, position) => positions.Add(position));
        return positions;
    }

    public void WithPositions(VUKContext context, Action<Vector3> fn)
    {
        ArgumentNullException.ThrowIfNull(fn);
        WithTargetsAndPositions(context, (_, position) => fn(position));
    }

    /// <summary>The object is null for a pointer position and for a target of kind none.</summary>
    public void WithTargetsAndPositions(VUKContext context, Action<GameObject?, Vector3> fn)
    {
        ArgumentNullException.ThrowIfNull(fn);
        if (useMouse)
        {
            fn(null, PositionFromMouse + GetOffset(context));
            return;
        }
        if (type == VUKTargetType.None)
        {
            fn(null, GetOffset(context));
            return;
        }
        // The offset is read per object, so a random offset differs between objects.
        WithTargets(context, target => fn(target, target.Transform.Position + GetOffset(context)));
    }

    public Vector3 FirstPosition(VUKContext context)
    {
        var positions = GetPositions(context);
        return positions.Count == 0 ? Vector3.Zero : positions[0];
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        if (randomizeOffset && useOffset && offset is not null
            && (offset.referenceTarget?.type ?? VUKTargetType.None) == VUKTargetType.None
            && offset.value.Length() == 0f)
            results.Add(ValidationResult.Warning(null, "VUKTargetPosition", "Randomize offset set but offset is not. Result will be no effect."));
        return results;
    }
}
