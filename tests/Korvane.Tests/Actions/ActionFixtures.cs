/*
 * Builds and checks the scenes that the action tests work on. Make creates an action whose target
 * field points at the run context's targets, so the objects passed to With are what the action
 * works on when it runs. Frames then moves engine time on in equal steps, and the Near overloads
 * compare positions or rotations within a tolerance.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Actions;

internal static class ActionFixtures
{
    /// <summary>A frame time that adds up without rounding.</summary>
    public const float Frame = 1f / 64f;

    /// <summary>An action of type T on a child of a runner object, targeting the run context's targets.</summary>
    public static T Make<T>() where T : VUKAction
    {
        var runner = new GameObject("Runner");
        var child = new GameObject(typeof(T).Name);
        child.Transform.SetParent(runner.Transform, false);
        var action = child.AddComponent<T>();
        // GetField finds public fields, not properties. An action without such a field, or with
        // one of another type, keeps what it was created with.
        var field = typeof(T).GetField("target");
        if (field?.FieldType == typeof(VUKTarget)) field.SetValue(action, new VUKTarget(VUKTargetType.Targeted));
        return action;
    }

    public static GameObject At(string name, Vector3 position, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        if (rotation is { } r) go.Transform.Rotation = r;
        return go;
    }

    public static VUKContext With(params GameObject[] targets) => new(null, targets);

    /// <summary>A position target that stands for one object's position.</summary>
    public static VUKTargetPosition PositionOf(GameObject obj) => new(VUKTargetType.Named, obj.Name);

    /// <summary>
    /// Frame is 2 to the power -6, so 64 steps make exactly 1 second and 16 make 0.25.
    /// </summary>
    public static void Frames(int count)
    {
        for (var i = 0; i < count; i++) EngineLoop.Step(Frame);
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + " but was " + actual);

    public static void Near(Quaternion expected, Quaternion actual, float degrees = 0.05f) =>
        Assert.True(MathUtil.Angle(expected, actual) <= degrees, "expected " + expected + " but was " + actual + " (" + MathUtil.Angle(expected, actual) + " degrees)");
}
