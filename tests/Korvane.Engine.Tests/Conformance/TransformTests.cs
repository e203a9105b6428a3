/*
 * Covers path lookup, reparenting, degenerate scales and rotations, and Euler angle conversion on
 * transforms. Node builds the hierarchy, attaching a child with its local values unchanged, and
 * AssertNear compares vectors with a tolerance because the results pass through float rotations.
 * Several cases feed in values that would otherwise divide by zero or spread NaN, and expect
 * finite numbers back.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Conformance;

public sealed class TransformTests
{
    public TransformTests() => EngineLoop.Reset();

    private static Transform Node(string name, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        if (!active) go.SetActive(false);
        return go.Transform;
    }

    [Theory]
    [InlineData("b/c", "c")]
    [InlineData("hidden/deep", "deep")]
    [InlineData("b/c/..", "b")]
    [InlineData("b/c/../../hidden", "hidden")]
    [InlineData("..", "root")]
    [InlineData("", "a")]
    [InlineData("b/missing", null)]
    [InlineData("../../..", null)]
    public void FindFollowsRelativePathsThroughInactiveChildren(string path, string? expected)
    {
        // The tree is root/a, with b/c and hidden/deep below a, and the search starts at a. So
        // "b/c/../../hidden" walks b, c, b, a, hidden, and an empty path gives a itself.
        // "../../.." climbs past root and gives null.
        var root = Node("root");
        var a = Node("a", root);
        var b = Node("b", a);
        Node("c", b);
        var hidden = Node("hidden", a, active: false);
        Node("deep", hidden);

        Assert.Equal(expected, a.Find(path)?.GameObject.Name);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlacementOnlyWhenAskedTo()
    {
        var parent = Node("parent");
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathUtil.FromEuler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = Node("child");
        child.Position = new Vector3(1, 2, 3);

        child.SetParent(parent, worldPositionStays: true);
        AssertNear(new Vector3(1, 2, 3), child.Position);
        // The parent scales by 2, so the child's local scale must have become 0.5 to keep a world
        // scale of one.
        AssertNear(Vector3.One, child.LossyScale);
        Assert.True(MathUtil.Angle(Quaternion.Identity, child.Rotation) < 0.01f);

        child.SetParent(null, worldPositionStays: false);
        child.SetParent(parent, worldPositionStays: false);
        AssertNear(parent.TransformPoint(child.LocalPosition), child.Position);
        Assert.NotEqual(new Vector3(1, 2, 3), child.Position);
    }

    [Fact]
    public void PlacingAChildUnderAZeroScaledParentGivesFiniteCoordinates()
    {
        var parent = Node("parent");
        parent.Position = new Vector3(1, 2, 3);
        parent.LocalScale = new Vector3(0, 1, 1);
        var child = Node("child", parent);

        child.Position = new Vector3(5, 7, 3);
        Assert.True(float.IsFinite(child.LocalPosition.X) && float.IsFinite(child.LocalPosition.Y));
        // A zero X scale flattens the children onto the parent's own x, so x is 1 whatever was
        // asked for. Y and z can still be reached: local y becomes 7 - 2 = 5.
        AssertNear(new Vector3(1, 7, 3), child.Position);
        // The x offset of 8 cannot be divided by a scale of zero, so that axis reads as 0.
        Assert.Equal(0f, parent.InverseTransformPoint(new Vector3(9, 2, 3)).X);
        child.SetParent(null, worldPositionStays: true);
        Assert.True(float.IsFinite(child.LocalPosition.X));
    }

    [Fact]
    public void ARotationWithNoDirectionLeavesTheTransformUnrotatedInsteadOfNotANumber()
    {
        var parent = Node("parent");
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = Node("child", parent);

        // default(Quaternion) is all zeros: what an unset rotation field holds.
        child.LocalRotation = default;
        Assert.Equal(Quaternion.Identity, child.LocalRotation);
        child.Rotation = new Quaternion(float.NaN, 0, 0, 1);
        // The parent is turned 90 degrees, so reading the bad value as no rotation in world space
        // would have left a local turn of -90. The local rotation has to be identity instead.
        Assert.Equal(Quaternion.Identity, child.LocalRotation);
        child.Rotation = default;
        Assert.True(float.IsFinite(child.Forward.X) && float.IsFinite(child.Position.X));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(80, 10, 5)]
    [InlineData(300, 170, 20)]
    public void EulerAnglesRoundTripThroughTheRotation(float x, float y, float z)
    {
        var t = Node("t");
        t.EulerAngles = new Vector3(x, y, z);
        var back = t.EulerAngles;
        // The angles may come back in another but equal form; the rotations must match.
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(back), t.Rotation) < 0.01f);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        // From 90 to 270 the same rotation has another form with x outside that range: (100, 0, 0)
        // equals (80, 180, 180). Only x values outside it are compared angle by angle.
        if (x < 90 || x > 270) AssertNear(new Vector3(x, y, z), back, 0.01f);
    }

    [Fact]
    public void EulerAnglesApplyZThenXThenY()
    {
        var q = MathUtil.FromEuler(new Vector3(90, 90, 0));
        // x 90 tips forward down; then y 90 turns that about the world up: forward stays down.
        AssertNear(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, q));
        var r = MathUtil.FromEuler(new Vector3(0, 90, 90));
        // z 90 turns right to up, then y 90 leaves up alone: right points up.
        AssertNear(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, r));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // The tolerance bounds the length of the difference, not each component. A NaN in either
        // vector makes the comparison false, so it fails the test.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + ", got " + actual);
    }
}
