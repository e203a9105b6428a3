/*
 * Checks the camera's choice of main camera, its conversions between world, viewport and screen,
 * and its projection and culling planes. Expected values rest on the default 1280 by 720 screen, a
 * view along +Z when unrotated, and screen coordinates that start at the bottom left, with Z as
 * the distance along the view direction. Cameras and screen settings live in static engine state,
 * so the constructor resets the engine before each test. Most comparisons allow a small tolerance
 * because the results pass through floating-point matrices.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Cameras;

public sealed class CameraTests
{
    public CameraTests() => EngineLoop.Reset();

    /// <summary>
    /// The default tag makes the camera eligible for Camera.Main; pass another tag to keep it out.
    /// </summary>
    private static Camera MakeCamera(string name = "Cam", string tag = "MainCamera", Vector3? position = null, Vector3? euler = null)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position ?? Vector3.Zero;
        go.Transform.EulerAngles = euler ?? Vector3.Zero;
        return go.AddComponent<Camera>();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Camera.Main is worked out from current state at each read, so switching off, deactivating,
    /// destroying or retagging shows at once without a frame in between. AllCameras leaves out
    /// disabled and inactive cameras but ignores the tag.
    /// </summary>
    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCamera()
    {
        Assert.Null(Camera.Main);
        var untagged = MakeCamera("A", "Untagged");
        var first = MakeCamera("B");
        var second = MakeCamera("C");
        Assert.Same(first, Camera.Main);
        Assert.Equal(new[] { untagged, first, second }, Camera.AllCameras);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        second.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.Equal(new[] { untagged }, Camera.AllCameras);
        first.Enabled = true;
        Assert.Same(first, Camera.Main);
        EngineObject.Destroy(first);
        Assert.Null(Camera.Main); // gone from the moment it is destroyed
        untagged.Tag = "MainCamera";
        Assert.Same(untagged, Camera.Main);
    }

    [Fact]
    public void RayThroughTheScreenCentreGoesAlongForward()
    {
        var camera = MakeCamera(position: new Vector3(1, 2, 3), euler: new Vector3(20, 45, 0));
        // (640, 360) is the middle of the screen. The ray starts on the near plane, not at the
        // camera's position, which the origin check and the hit distance in the next test depend
        // on.
        var ray = camera.ScreenPointToRay(new Vector3(640, 360, 0));
        Near(camera.Transform.Forward, ray.Direction);
        Near(camera.Transform.Position + camera.Transform.Forward * camera.NearClipPlane, ray.Origin);
    }

    [Fact]
    public void PointerRayThroughTheCentreHitsWhatIsInFrontOfTheCamera()
    {
        var camera = MakeCamera(position: new Vector3(0, 1, -10), euler: new Vector3(0, 30, 0));
        var target = Primitives.Create(PrimitiveType.Cube);
        target.Transform.Position = camera.Transform.Position + camera.Transform.Forward * 6f;
        target.Transform.Rotation = camera.Transform.Rotation; // its near face is square to the ray
        var aside = Primitives.Create(PrimitiveType.Cube);
        // Three units to the side, this unit cube lies clear of the centre ray, so hitting it
        // would mean the ray is off course.
        aside.Transform.Position = camera.Transform.Position + camera.Transform.Forward * 6f + camera.Transform.Right * 3f;
        Korvane.Engine.Input.Manual.PointerPosition = new Vector2(640, 360);
        EngineLoop.Step();

        var ray = Camera.Main!.ScreenPointToRay(Korvane.Engine.Input.MousePosition);
        Assert.True(Korvane.Engine.Physics.Raycast(ray, out var hit, 100f));
        Assert.Same(target, hit.GameObject);
        // The target's centre is 6 away and its near face half a unit closer, at 5.5. The near
        // clip distance comes off because the ray starts there.
        Assert.Equal(5.5f - camera.NearClipPlane, hit.Distance, 2);
    }

    [Fact]
    public void RayThroughACornerPassesThroughTheCornerOfTheView()
    {
        var camera = MakeCamera();
        camera.FieldOfView = 90f;
        var ray = camera.ScreenPointToRay(new Vector3(1280, 720, 0));
        // Tan(45°) = 1: at distance 1 the top edge is at y 1, the right edge at x = aspect.
        Near(Vector3.Normalize(new Vector3(1280f / 720f, 1f, 1f)), ray.Direction);
        Near(new Vector3(-1280f / 720f, -1f, 1f), camera.ScreenToWorldPoint(new Vector3(0, 0, 1)));
    }

    [Theory]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, 30f, -60f, 10f)]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(true, 80f, 10f, 5f)]
    public void WorldToScreenAndBackRoundTrips(bool orthographic, float pitch, float yaw, float roll)
    {
        var camera = MakeCamera(position: new Vector3(-2, 5, 1), euler: new Vector3(pitch, yaw, roll));
        camera.Orthographic = orthographic;
        // The offsets along the camera's own axes make the expected screen position independent of
        // rotation: depth 7, right of centre and below it. Depth is measured along forward, so the
        // sideways offsets do not change the 7.
        var world = camera.Transform.Position + camera.Transform.Forward * 7f + camera.Transform.Right * 1.5f - camera.Transform.Up * 0.5f;
        var screen = camera.WorldToScreenPoint(world);
        Assert.Equal(7f, screen.Z, 3);
        Assert.InRange(screen.X, 640f, 1280f); // right of centre
        Assert.InRange(screen.Y, 0f, 360f);    // below centre
        Near(world, camera.ScreenToWorldPoint(screen));
        // Dividing by the screen size turns pixels into the 0 to 1 viewport range, while dividing
        // by 1 leaves depth as it is.
        Near(screen / new Vector3(1280, 720, 1), camera.WorldToViewportPoint(world));
    }

    [Fact]
    public void OrthographicAndPerspectiveDifferInHowDepthScales()
    {
        var camera = MakeCamera();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        // The top of the view is OrthographicSize above the centre at every distance.
        Near(new Vector3(0, 5, 2), camera.ViewportToWorldPoint(new Vector3(0.5f, 1f, 2f)));
        Near(new Vector3(0, 5, 20), camera.ViewportToWorldPoint(new Vector3(0.5f, 1f, 20f)));
        var orthoRay = camera.ScreenPointToRay(new Vector3(0, 0, 0));
        Near(Vector3.UnitZ, orthoRay.Direction);
        // The bottom-left corner is 5 down and 5 × 1280 / 720, about 8.89, to the left.
        // Orthographic rays are parallel, so it is the origin that moves with the pixel; 0.3 is
        // the near plane.
        Near(new Vector3(-5f * 1280f / 720f, -5f, 0.3f), orthoRay.Origin);

        camera.Orthographic = false;
        var top2 = camera.ViewportToWorldPoint(new Vector3(0.5f, 1f, 2f));
        var top20 = camera.ViewportToWorldPoint(new Vector3(0.5f, 1f, 20f));
        // In perspective the view grows with distance, so ten times the depth gives ten times the
        // height. The next check uses half of a 60 degree field of view: tan(30°) × 2, about
        // 1.155.
        Assert.Equal(top2.Y * 10f, top20.Y, 3);
        Assert.Equal(MathF.Tan(30f * MathUtil.Deg2Rad) * 2f, top2.Y, 4);
    }

    /// <summary>
    /// Depth after the divide by W must run from 0 at the near plane to 1 at the far plane in both
    /// modes. The points lie on the view axis, so X must come out as 0. The camera is moved and
    /// turned to bring the view matrix into the check too.
    /// </summary>
    [Fact]
    public void ProjectionMapsTheClipPlanesToZeroAndOne()
    {
        foreach (var orthographic in new[] { false, true })
        {
            var camera = MakeCamera(position: new Vector3(3, 0, 0), euler: new Vector3(0, 90, 0));
            camera.Orthographic = orthographic;
            camera.NearClipPlane = 0.5f;
            camera.FarClipPlane = 50f;
            foreach (var (distance, ndcZ) in new[] { (0.5f, 0f), (50f, 1f) })
            {
                var world = camera.Transform.Position + camera.Transform.Forward * distance;
                var clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewProjectionMatrix);
                Assert.Equal(ndcZ, clip.Z / clip.W, 4);
                Assert.Equal(0f, clip.X / clip.W, 4);
            }
            EngineObject.Destroy(camera.GameObject);
        }
    }

    private sealed class FlatWindow : IScreenBackend
    {
        public int Width => 800;
        public int Height => 0; // a minimised window
        public bool FullScreen { get; set; }
        public float Dpi => 96f;
        public IReadOnlyList<Resolution> Resolutions => Array.Empty<Resolution>();
        public Resolution CurrentResolution => new(800, 0);
        public void SetResolution(int width, int height, bool fullScreen) { }
    }

    [Fact]
    public void PixelSizeFollowsTheScreenAndAspectCanBeOverridden()
    {
        var camera = MakeCamera();
        Assert.Equal((1280, 720), (camera.PixelWidth, camera.PixelHeight));
        Screen.SetResolution(1000, 500, false);
        Assert.Equal(2f, camera.Aspect);
        // With aspect 2 the half width at depth 5 is tan(30°) × 5 × 2, about 5.77, so the point
        // sits on the right edge, x = 1000, at mid height, y = 250.
        Assert.Equal(new Vector3(1000, 250, 5), camera.WorldToScreenPoint(new Vector3(0, 0, 5) + new Vector3(MathF.Tan(30f * MathUtil.Deg2Rad) * 5f * 2f, 0, 0)), new Vec3Comparer());
        Screen.Backend = new FlatWindow();
        Assert.Equal(800, camera.PixelWidth);
        Assert.Equal(1, camera.PixelHeight); // a zero-height window cannot divide by zero
        Assert.Equal(800f, camera.Aspect);
        // An explicit aspect wins over the screen's until ResetAspect returns to the computed
        // value, here 800 / 1.
        camera.Aspect = 2f;
        Assert.Equal(2f, camera.Aspect);
        camera.ResetAspect();
        Assert.Equal(800f, camera.Aspect);
        // The reset also drops the flat window, so a new camera sees the default width again.
        EngineLoop.Reset();
        Assert.Equal(1280, MakeCamera().PixelWidth);

        using var project = new Scenes.TestProject();
        project.ExtraProjectKeys = """, "window": [640, 480]""";
        project.Open();
        Assert.Equal((640, 480), (camera.PixelWidth, camera.PixelHeight)); // headless, the screen is the project's window
        // A size provider takes precedence over the project's window: 320 / 200 = 1.6.
        Camera.ScreenSizeProvider = () => (320, 200);
        Assert.Equal(1.6f, camera.Aspect);
    }

    /// <summary>
    /// Treats vectors less than 0.01 apart as equal. The constant hash keeps the rule that equal
    /// values must have equal hashes, which a hash of the coordinates would break for near matches.
    /// </summary>
    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-2f;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void FrustumPlanesContainWhatTheCameraSees()
    {
        var camera = MakeCamera(position: new Vector3(0, 0, -10));
        var planes = camera.CalculateFrustumPlanes();
        // The planes face inward, so a point is inside when its signed distance to every plane is
        // zero or more. The camera at z = -10 looks along +Z, which puts the world origin in view
        // and z = -20 behind it.
        bool Inside(Vector3 p) => planes.All(pl => Plane.DotCoordinate(pl, p) >= 0f);
        Assert.True(Inside(Vector3.Zero));
        Assert.False(Inside(new Vector3(0, 0, -20)));   // behind
        Assert.False(Inside(new Vector3(0, 100, 0)));   // above the view
        Assert.False(Inside(new Vector3(0, 0, 2000)));  // beyond the far plane
    }
}
