/*
 * Checks how VUKTargetPosition turns a pointer, a set of targets or no target at all into world
 * positions, with an optional fixed or random offset. The tests fix the screen size, place the
 * pointer by hand and seed the engine's random generator, so that each expected vector can be
 * worked out. Failing input, such as a missing camera or offset, is expected to give a zero vector
 * and one log entry.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Runtime.States;

public class TargetPositionTests
{
    public TargetPositionTests()
    {
        EngineLoop.Reset();
        // With a fixed 800 by 600 screen, the pointer position (400, 300) is the exact centre.
        Camera.ScreenSizeProvider = () => (800, 600);
    }

    private static Camera MainCamera()
    {
        // The tag is what lets the target find this camera as the main one.
        var go = new GameObject("Cam") { Tag = "MainCamera" };
        return go.AddComponent<Camera>();
    }

    private static void PointAt(float x, float y)
    {
        Korvane.Engine.Input.Manual.PointerPosition = new Vector2(x, y);
        // The step lets the engine loop take in the new pointer position before a target reads it.
        EngineLoop.Step();
    }

    [Fact]
    public void ThePointerComesFirstAndThePlayerIsNotResolved()
    {
        var camera = MainCamera();
        PointAt(200, 0);
        // The Player kind is set on purpose although no player exists: the pointer decides, and
        // the callback gets null for the object.
        var target = new VUKTargetPosition(VUKTargetType.Player) { useMouse = true };
        var calls = new List<(GameObject?, Vector3)>();

        target.WithTargetsAndPositions(new VUKContext(), (o, p) => calls.Add((o, p)));

        // The screen y is mirrored before the conversion and the world y negated after it.
        var world = camera.ScreenToWorldPoint(new Vector3(200, 600, 10));
        var (obj, position) = Assert.Single(calls);
        Assert.Null(obj);
        Assert.Equal(new Vector3(world.X, -world.Y, world.Z), position);
        Assert.True(world.Y > 0, "the top of the screen lies above the camera");
    }

    [Fact]
    public void ThePointerRayHitsCollidersWithinAThousandUnitsOnly()
    {
        MainCamera();
        var near = Primitives.Create(PrimitiveType.Cube);
        near.Transform.Position = new Vector3(0, 0, 20);
        PointAt(400, 300);
        var target = new VUKTargetPosition(VUKTargetType.None) { useMouse = true, raycast = true };

        // The cube has side 1 and its centre at z 20, so the ray meets the front face at 20 - 0.5
        // = 19.5.
        Assert.Equal(19.5f, target.FirstPosition(new VUKContext()).Z, 3);

        // The front face is now at 1004.5, beyond the limit of 1000. A miss gives the raw pointer
        // position with z 0, not a point in the world.
        near.Transform.Position = new Vector3(0, 0, 1005);
        Assert.Equal(new Vector3(400, 300, 0), target.FirstPosition(new VUKContext()));
    }

    [Fact]
    public void WithoutAMainCameraThePointerIsTheZeroVectorWithAWarning()
    {
        using var log = EngineLog.Capture();
        var target = new VUKTargetPosition(VUKTargetType.None) { useMouse = true };
        Assert.Equal(Vector3.Zero, target.FirstPosition(new VUKContext()));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void NoTargetKindGivesTheOffsetAloneAndAnEmptyTargetListGivesNothing()
    {
        var none = new VUKTargetPosition(VUKTargetType.None);
        // The None kind still yields one position, zero or the offset. The Targeted kind with no
        // targets yields none, so its callback is not called and FirstPosition falls back to zero.
        Assert.Equal([Vector3.Zero], none.GetPositions(new VUKContext()));
        none.useOffset = true;
        none.offset = new Vector3Value(new Vector3(1, 2, 3));
        Assert.Equal([new Vector3(1, 2, 3)], none.GetPositions(new VUKContext()));

        var targeted = new VUKTargetPosition(VUKTargetType.Targeted);
        var called = false;
        targeted.WithPositions(new VUKContext(), _ => called = true);
        Assert.False(called);
        Assert.Empty(targeted.GetPositions(new VUKContext()));
        Assert.Equal(Vector3.Zero, targeted.FirstPosition(new VUKContext()));
    }

    [Fact]
    public void EachTargetGetsItsOwnRandomOffset()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(10, 0, 0);
        var target = new VUKTargetPosition(VUKTargetType.Targeted)
        {
            useOffset = true,
            randomizeOffset = true,
            offset = new Vector3Value(new Vector3(2, 2, 2)),
        };
        var context = new VUKContext(null, [a, b]);

        // Draws the expected offsets first and then seeds again with 7, so the target repeats the
        // same draws. This relies on one draw per target in target order; the factor 2 comes from
        // the offset (2, 2, 2).
        EngineRandom.InitState(7);
        var first = EngineRandom.InsideUnitSphere * 2;
        var second = EngineRandom.InsideUnitSphere * 2;
        EngineRandom.InitState(7);
        var positions = target.GetPositions(context);

        Assert.Equal([first, new Vector3(10, 0, 0) + second], positions);
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void AnOffsetAskedForButMissingIsZeroWithAWarning()
    {
        using var log = EngineLog.Capture();
        var target = new VUKTargetPosition(VUKTargetType.None) { useOffset = true };
        Assert.Equal(Vector3.Zero, target.FirstPosition(new VUKContext()));
        Assert.Single(log.Entries);
    }

    /// <summary>
    /// The warning needs all three: randomising on, offset in use and offset of zero length. A
    /// random direction scaled by zero stays zero, so randomising would do nothing.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0f, 1)]
    [InlineData(true, true, 1f, 0)]
    [InlineData(true, false, 0f, 0)]
    [InlineData(false, true, 0f, 0)]
    public void ValidationWarnsAboutRandomisingAZeroOffset(bool randomize, bool use, float length, int warnings)
    {
        var target = new VUKTargetPosition(VUKTargetType.None)
        {
            randomizeOffset = randomize,
            useOffset = use,
            offset = new Vector3Value(new Vector3(length, 0, 0)),
        };
        var results = target.Validate();
        Assert.Equal(warnings, results.Count);
        Assert.All(results, r => Assert.Equal("Randomize offset set but offset is not. Result will be no effect.", r.message));
    }
}
