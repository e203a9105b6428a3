/*
 * Runs pairs of boxes and spheres through ColliderShape.TryOverlap and through Jitter2's
 * NarrowPhase, and demands the same verdict from both. Chosen poses pin down known answers, and
 * seeded random poses then cover turned and offset shapes. TryOverlap reports two things: its
 * return value says whether it could decide the pair, and the out value says whether the shapes
 * meet. A pair with a capsule must return false, which leaves the verdict to the general test.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Physics;

/// <summary>The closed-form overlap of boxes and spheres that the trigger pass uses must answer as the general test does.</summary>
public sealed class ShapeOverlapTests
{
    private readonly Collider owner;

    public ShapeOverlapTests()
    {
        // Reset comes before the owner is made, so the collider belongs to the engine state the
        // test runs in.
        EngineLoop.Reset();
        owner = new GameObject("Owner").AddComponent<BoxCollider>();
    }

    private ColliderShape Box(float x, float y, float z, Quaternion? rotation = null, Vector3? offset = null) =>
        new(owner, new ShapeSpec(ShapeKind.Box, new Vector3(x, y, z), 0f, 0f, offset ?? Vector3.Zero, rotation ?? Quaternion.Identity));

    private ColliderShape Sphere(float radius, Vector3? offset = null) =>
        new(owner, new ShapeSpec(ShapeKind.Sphere, Vector3.Zero, radius, 0f, offset ?? Vector3.Zero, Quaternion.Identity));

    /// <summary>
    /// Turns the box axes to about (0.71, 0, -0.71), (0.5, 0.71, 0.5) and (0.5, -0.71, 0.5), so no
    /// edge stays parallel to one of the unturned box. With half size 0.5 it reaches 0.85 along x
    /// and 0.71 along y.
    /// </summary>
    private static readonly Quaternion Diagonal = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4, MathF.PI / 4, 0);

    public static TheoryData<string, float, float, float, bool> Cases => new()
    {
        // Boxes of half size 0.5 apart along x, then a box turned 45 degrees about two axes near the first one's edge:
        // their bounding boxes meet but only an edge-to-edge axis separates them.
        { "box-box apart", 1.2f, 0f, 0f, false },
        { "box-box overlapping", 0.9f, 0.1f, 0f, true },
        { "turned box near an edge", 1.15f, 1.15f, 0f, false },
        { "turned box into an edge", 0.9f, 0.9f, 0f, true },
        { "sphere beside a face", 0f, 0.9f, 0f, true },
        { "sphere off a corner", 0.8f, 0.8f, 0.8f, false },
        { "sphere into a corner", 0.65f, 0.65f, 0.65f, true },
        { "spheres apart", 0f, 0f, 1.1f, false },
        { "spheres overlapping", 0f, 0f, 0.9f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AgreesWithTheGeneralTestOnChosenPoses(string name, float x, float y, float z, bool expected)
    {
        // The case name picks the shapes, so its first word matters: "spheres" makes both spheres,
        // "sphere" alone puts a sphere against a box, and "turned" turns the second box. At 0.8 on
        // each axis a sphere's centre is 0.3 past the corner three ways, about 0.52 away and
        // beyond its radius of 0.5; at 0.65 it is about 0.26 away.
        var a = name.StartsWith("spheres") ? Sphere(0.5f) : Box(0.5f, 0.5f, 0.5f);
        var b = name.StartsWith("sphere") ? Sphere(0.5f) : name.StartsWith("turned") ? Box(0.5f, 0.5f, 0.5f, Diagonal) : Box(0.5f, 0.5f, 0.5f);
        var at = new JVector(x, y, z);

        Assert.True(a.TryOverlap(b, JQuaternion.Identity, JVector.Zero, JQuaternion.Identity, at, out var overlap), name);
        Assert.Equal(expected, overlap);
        Assert.Equal(expected, NarrowPhase.Overlap(a, b, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, at));
        // Either order gives the same answer.
        Assert.True(b.TryOverlap(a, JQuaternion.Identity, at, JQuaternion.Identity, JVector.Zero, out var reversed));
        Assert.Equal(expected, reversed);
    }

    [Fact]
    public void AgreesWithTheGeneralTestOnRandomPosesClearOfTouching()
    {
        // The fixed seed repeats the same poses on each run. Adding or reordering a draw changes
        // all poses after it.
        var random = new Random(19);
        float Next(float range) => ((float)random.NextDouble() * 2f - 1f) * range;
        // Normalize divides by the length, so the 0.01 added to W keeps four zero draws from
        // giving a quaternion of NaN.
        Quaternion Turn() => Quaternion.Normalize(new Quaternion(Next(1), Next(1), Next(1), Next(1) + 0.01f));
        ColliderShape Any() => random.Next(3) == 0
            ? Sphere(0.2f + (float)random.NextDouble(), new Vector3(Next(0.5f), Next(0.5f), Next(0.5f)))
            : Box(0.1f + (float)random.NextDouble(), 0.1f + (float)random.NextDouble(), 0.1f + (float)random.NextDouble(), Turn(), new Vector3(Next(0.5f), Next(0.5f), Next(0.5f)));
        var compared = 0;
        for (var i = 0; i < 4000; i++)
        {
            var a = Any();
            var b = Any();
            var oa = Turn().ToJ();
            var ob = Turn().ToJ();
            var pa = new JVector(Next(2), Next(2), Next(2));
            var pb = new JVector(Next(2), Next(2), Next(2));
            // Near touching the general test has its own tolerance; compare only where the answer is clear.
            if (NarrowPhase.MprEpa(a, b, oa, ob, pa, pb, out _, out _, out _, out var depth))
            {
                if (depth < 1e-3f) continue;
            }
            else if (!NarrowPhase.Distance(a, b, oa, ob, pa, pb, out _, out _, out _, out var gap) || gap < 1e-3f)
            {
                // Reached when no distance was found or the gap is under 0.001.
                continue;
            }
            Assert.True(a.TryOverlap(b, oa, pa, ob, pb, out var overlap));
            Assert.Equal(NarrowPhase.Overlap(a, b, oa, ob, pa, pb), overlap);
            compared++;
        }
        // Guards against a filter that skips nearly everything and passes without testing: at most
        // 999 of the 4000 poses may be dropped.
        Assert.True(compared > 3000, "poses compared: " + compared);
    }

    [Fact]
    public void CapsulesAreLeftToTheGeneralTest()
    {
        var capsule = new ColliderShape(owner, new ShapeSpec(ShapeKind.Capsule, Vector3.Zero, 0.5f, 0.5f, Vector3.Zero, Quaternion.Identity));
        Assert.False(capsule.TryOverlap(Box(0.5f, 0.5f, 0.5f), JQuaternion.Identity, JVector.Zero, JQuaternion.Identity, JVector.Zero, out _));
        Assert.False(Box(0.5f, 0.5f, 0.5f).TryOverlap(capsule, JQuaternion.Identity, JVector.Zero, JQuaternion.Identity, JVector.Zero, out _));
    }
}
