/*
 * Builds 3D objects for the physics tests and compares vectors within a tolerance. Box makes a
 * collider with no Rigidbody, Ball adds one, and both attach a ContactLog unless told not to.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Physics;

/// <summary>Small builders for physics fixtures.</summary>
internal static class PhysicsScene
{
    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, bool log = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (log) go.AddComponent<ContactLog>();
        return go;
    }

    public static GameObject Ball(string name, Vector3 position, float radius = 0.5f, bool gravity = true, bool log = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        if (log) go.AddComponent<ContactLog>();
        return go;
    }

    /// <summary>
    /// The slab is 1 thick, so lowering its centre by half puts the upper face at top: 0 gives a
    /// slab from -1 to 0.
    /// </summary>
    public static GameObject Floor(float top = 0f) => Box("Floor", new Vector3(0, top - 0.5f, 0), new Vector3(40, 1, 40));

    /// <summary>
    /// Compares the straight-line distance, not each component; a distance equal to the tolerance
    /// passes.
    /// </summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + " but got " + actual);
    }
}
