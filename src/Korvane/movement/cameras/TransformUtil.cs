using System.Numerics;
using Korvane.Engine;

namespace Korvane.Movement;

/// <summary>
/// Averages over lists of scene objects, for the point and heading a camera follows. Missing and destroyed
/// entries are passed over; an empty list averages to the zero vector and the identity rotation.
/// </summary>
public static class TransformUtil
{
    public static Vector3 AveragePosition(IEnumerable<GameObject?>? objects)
    {
        var sum = Vector3.Zero;
        var count = 0;
        foreach (var obj in Live(objects))
        {
            sum += obj.Transform.Position;
            count++;
        }
        return count == 0 ? Vector3.Zero : sum / count;
    }

    /// <summary>The mean forward direction, not normalised.</summary>
    public static Vector3 AverageForwardVector(IEnumerable<GameObject?>? objects)
    {
        var sum = Vector3.Zero;
        var count = 0;
        foreach (var obj in Live(objects))
        {
            sum += obj.Transform.Forward;
            count++;
        }
        return count == 0 ? Vector3.Zero : sum / count;
    }

    /// <summary>A running spherical average: the object at index i pulls the average toward it with weight 1 / (i + 1).</summary>
    public static Quaternion AverageRotation(IEnumerable<GameObject?>? objects)
    {
        var average = Quaternion.Identity;
        var i = 0;
        foreach (var obj in Live(objects))
        {
            average = i == 0 ? obj.Transform.Rotation : MathUtil.Slerp(average, obj.Transform.Rotation, 1f / (i + 1));
            i++;
        }
        return average;
    }

    private static IEnumerable<GameObject> Live(IEnumerable<GameObject?>? objects)
    {
        if (objects is null) yield break;
        foreach (var obj in objects)
            if (obj.Exists()) yield return obj;
    }
}
