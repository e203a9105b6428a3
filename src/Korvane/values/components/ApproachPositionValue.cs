using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// The point <see cref="distance"/> short of the destination on the line from the origin (beyond it for a
/// negative distance); the destination itself when origin and destination coincide. Read-only.
/// </summary>
public class ApproachPositionValue : VUKCustomValueComponent<Vector3>
{
    public VUKTargetPosition origin = new();

    public VUKTargetPosition destination = new();

    public FloatValue distance = new();

    public override Vector3 GetValue(VUKContext context)
    {
        var a = origin?.FirstPosition(context) ?? Vector3.Zero;
        var b = destination?.FirstPosition(context) ?? Vector3.Zero;
        var d = distance is null ? 0f : distance.GetValue(context);
        var toward = b - a;
        var length = toward.Length();
        // A gap too small to measure in single precision counts as none, so no NaN comes out.
        var unit = length > 0f ? toward / length : Vector3.Zero;
        return b - unit * d;
    }

    public override void SetValue(VUKContext context, Vector3 val) =>
        EngineLog.Warning("Can't set ApproachPositionValue.", GameObject);
}
