/*
 * Pins when a renderer counts as visible to some camera and when its behaviours hear
 * OnBecameVisible and OnBecameInvisible. Each test places cameras and cubes, runs whole frames
 * through EngineLoop.Step, then compares IsVisible and the Watcher's journal of "call@frame"
 * entries. The expected frame numbers hold only because the constructor resets the engine before
 * each test, so the first step is frame 1. Moves, switches and destructions made between two steps
 * are therefore reported with the number of the following step.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Cameras;

public sealed class VisibilityTests
{
    public VisibilityTests() => EngineLoop.Reset();

    private sealed class Watcher : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void OnBecameVisible() => Calls.Add("visible@" + Time.FrameCount);
        protected internal override void OnBecameInvisible() => Calls.Add("invisible@" + Time.FrameCount);
    }

    private static Camera MakeCamera(Vector3 position, string tag = "MainCamera")
    {
        var go = new GameObject("cam") { Tag = tag };
        go.Transform.Position = position;
        return go.AddComponent<Camera>();
    }

    private static (MeshRenderer, Watcher) MakeCube(Vector3 position)
    {
        var cube = Primitives.Create(PrimitiveType.Cube);
        cube.Transform.Position = position;
        return (cube.GetComponent<MeshRenderer>()!, cube.AddComponent<Watcher>());
    }

    [Fact]
    public void ARendererReportsEnteringAndLeavingTheView()
    {
        MakeCamera(new Vector3(0, 0, -10));
        var (renderer, watcher) = MakeCube(new Vector3(0, 0, 0));
        EngineLoop.Step(); // frame 1
        Assert.True(renderer.IsVisible);
        EngineLoop.Step();
        Assert.Equal(new[] { "visible@1" }, watcher.Calls); // once, not every frame

        renderer.Transform.Position = new Vector3(0, 0, -20); // behind the camera
        EngineLoop.Step(); // frame 3
        Assert.False(renderer.IsVisible);
        // Still out of view, only in another place. Frame 4 must add no entry, since a callback
        // marks a change of state and not a frame spent outside.
        renderer.Transform.Position = new Vector3(0, 500, 0); // far above the view
        EngineLoop.Step();
        renderer.Transform.Position = new Vector3(0, 0, 0);
        EngineLoop.Step(); // frame 5
        Assert.Equal(new[] { "visible@1", "invisible@3", "visible@5" }, watcher.Calls);
    }

    /// <summary>
    /// Brings its object to the origin in LateUpdate. The cube starts at z = -50, behind the camera
    /// at -10, so "visible@1" can only come from a visibility pass that runs after LateUpdate.
    /// </summary>
    private sealed class LateMover : Behaviour
    {
        protected internal override void LateUpdate() => Transform.Position = Vector3.Zero;
    }

    [Fact]
    public void VisibilityIsWorkedOutAfterLateUpdate()
    {
        MakeCamera(new Vector3(0, 0, -10));
        var (renderer, watcher) = MakeCube(new Vector3(0, 0, -50));
        renderer.GameObject.AddComponent<LateMover>();
        EngineLoop.Step();
        Assert.Equal(new[] { "visible@1" }, watcher.Calls);
    }

    [Fact]
    public void ABoxReachingIntoTheViewCounts()
    {
        MakeCamera(new Vector3(0, 0, -10));
        // The centre is just outside the right edge (about 10.3 units at this depth), the box reaches in.
        var (renderer, _) = MakeCube(new Vector3(10.6f, 0, 0));
        // With a unit cube, scale 2 spans x from 9.6 to 11.6 and crosses the edge near 10.3. Scale
        // 0.1 spans 10.55 to 10.65 and stays outside, though the centre never moved.
        renderer.Transform.LocalScale = new Vector3(2, 1, 1);
        EngineLoop.Step();
        Assert.True(renderer.IsVisible);
        renderer.Transform.LocalScale = Vector3.One * 0.1f;
        EngineLoop.Step();
        Assert.False(renderer.IsVisible);
    }

    [Fact]
    public void InvisibleOnlyWhenNoCameraSeesIt()
    {
        var front = MakeCamera(new Vector3(0, 0, -10));
        var back = MakeCamera(new Vector3(0, 0, 10), "Untagged");
        // Turned half round to face the origin from the far side, so both cameras see the cube.
        back.Transform.EulerAngles = new Vector3(0, 180, 0);
        var (renderer, watcher) = MakeCube(Vector3.Zero);
        EngineLoop.Step();
        front.Enabled = false;
        EngineLoop.Step();
        Assert.True(renderer.IsVisible);
        // Clears bit 0 and keeps the other layers. The cube leaves this camera's view by its
        // layer, not its position.
        back.CullingMask = ~(1 << 0); // stops seeing the Default layer
        EngineLoop.Step(); // frame 3
        Assert.False(renderer.IsVisible);
        Assert.Equal(new[] { "visible@1", "invisible@3" }, watcher.Calls);
    }

    [Fact]
    public void SwitchingTheRendererOffOrDestroyingItReportsInvisible()
    {
        MakeCamera(new Vector3(0, 0, -10));
        var (renderer, watcher) = MakeCube(Vector3.Zero);
        var (other, otherWatcher) = MakeCube(new Vector3(1, 0, 0));
        EngineLoop.Step();
        renderer.Enabled = false;
        // Destroys the renderer component and not its GameObject, so the Watcher beside it lives
        // on to record the call.
        EngineObject.Destroy(other);
        EngineLoop.Step(); // frame 2
        Assert.False(renderer.IsVisible);
        Assert.Equal(new[] { "visible@1", "invisible@2" }, watcher.Calls);
        Assert.Equal(new[] { "visible@1", "invisible@2" }, otherWatcher.Calls);
        renderer.Enabled = true;
        EngineLoop.Step();
        Assert.Equal("visible@3", watcher.Calls.Last());
    }

    [Fact]
    public void WithoutCamerasNothingIsVisible()
    {
        var (renderer, watcher) = MakeCube(Vector3.Zero);
        var camera = MakeCamera(new Vector3(0, 0, -10));
        EngineLoop.Step();
        EngineObject.Destroy(camera.GameObject);
        EngineLoop.Step();
        EngineLoop.Step();
        Assert.False(renderer.IsVisible);
        Assert.Equal(new[] { "visible@1", "invisible@2" }, watcher.Calls); // a destroyed camera sees nothing from the call on
    }
}
