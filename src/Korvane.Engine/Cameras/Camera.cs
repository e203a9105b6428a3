using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A view into the world. Conventions: left-handed, y up, the camera looks along its transform's +z.
/// Screen points are pixels with the origin at the bottom left; viewport points run 0..1 over the
/// screen; the z of a screen or viewport point is the distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> enabledCameras = new();
    private static readonly Func<(int Width, int Height)> defaultScreenSize = static () => (Screen.Width, Screen.Height);

    [SerializeField] private bool orthographic;
    [SerializeField] private float fieldOfView = 60f;
    [SerializeField] private float orthographicSize = 5f;
    [SerializeField] private float nearClipPlane = 0.3f;
    [SerializeField] private float farClipPlane = 1000f;
    [SerializeField] private Color backgroundColor = new(0.19f, 0.3f, 0.47f, 0f);
    [SerializeField] private CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    [SerializeField] private float depth;
    [SerializeField] private int cullingMask = -1;
    private float? aspectOverride;

    static Camera() => EngineLoop.Resetting += static () =>
    {
        enabledCameras.Clear();
        ScreenSizeProvider = defaultScreenSize;
    };

    /// <summary>
    /// Size of the screen in pixels that cameras and canvases use: by default the <see cref="Screen"/>
    /// (the player's window; headless, the project's window size). Tests may pin it; a reset restores the default.
    /// </summary>
    public static Func<(int Width, int Height)> ScreenSizeProvider { get; set; } = defaultScreenSize;

    /// <summary>The first enabled camera tagged "MainCamera", in the order the cameras were enabled; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var camera in enabledCameras)
                if (!camera.IsDestroyed && camera.GameObject.Tag == "MainCamera") return camera;
            return null;
        }
    }

    /// <summary>Every enabled camera on an active object, in the order they were enabled.</summary>
    public static Camera[] AllCameras => enabledCameras.Where(c => !c.IsDestroyed).ToArray();

    public static int AllCamerasCount => AllCameras.Length;

    public bool Orthographic { get => orthographic; set => orthographic = value; }

    /// <summary>Vertical field of view in degrees, kept within 0.00001..179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1e-5f, 179f) : fieldOfView;
    }

    /// <summary>Half the vertical size of the orthographic view, in world units.</summary>
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = float.IsFinite(value) ? value : orthographicSize; }

    public float NearClipPlane { get => nearClipPlane; set => nearClipPlane = float.IsFinite(value) ? value : nearClipPlane; }

    public float FarClipPlane { get => farClipPlane; set => farClipPlane = float.IsFinite(value) ? value : farClipPlane; }

    public Color BackgroundColor { get => backgroundColor; set => backgroundColor = value; }

    public CameraClearFlags ClearFlags { get => clearFlags; set => clearFlags = value; }

    /// <summary>Drawing order: cameras with a lower depth draw first.</summary>
    public float Depth { get => depth; set => depth = value; }

    /// <summary>Layers this camera sees, as a bit mask.</summary>
    public int CullingMask { get => cullingMask; set => cullingMask = value; }

    public int PixelWidth => Math.Max(1, ScreenSizeProvider().Width);

    public int PixelHeight => Math.Max(1, ScreenSizeProvider().Height);

    /// <summary>Width over height; the screen's unless set. <see cref="ResetAspect"/> goes back to the screen's.</summary>
    public float Aspect
    {
        get => aspectOverride ?? (float)PixelWidth / PixelHeight;
        set => aspectOverride = float.IsFinite(value) && value > 0f ? value : null;
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>World to camera space (row vectors: v * M), without the transform's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(cameraToWorld, out var inverse);
            return inverse;
        }
    }

    /// <summary>
    /// Camera space to clip space (row vectors). After the divide by w, x and y run -1..1 across the
    /// view and z runs 0 at the near plane to 1 at the far plane.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var near = nearClipPlane;
            var far = MathF.Abs(farClipPlane - nearClipPlane) < 1e-6f ? nearClipPlane + 1e-3f : farClipPlane;
            var aspect = Aspect;
            if (orthographic)
            {
                var halfHeight = MathF.Abs(orthographicSize) < 1e-6f ? 1e-6f : orthographicSize;
                var halfWidth = halfHeight * aspect;
                return new Matrix4x4(
                    1f / halfWidth, 0f, 0f, 0f,
                    0f, 1f / halfHeight, 0f, 0f,
                    0f, 0f, 1f / (far - near), 0f,
                    0f, 0f, -near / (far - near), 1f);
            }
            var f = 1f / MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
            return new Matrix4x4(
                f / aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                0f, 0f, far / (far - near), 1f,
                0f, 0f, -near * far / (far - near), 0f);
        }
    }

    /// <summary>World to clip space: <see cref="WorldToCameraMatrix"/> then <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = Vector3.Transform(position, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var w = clip.W;
        if (MathF.Abs(w) < 1e-12f) w = w < 0f ? -1e-12f : 1e-12f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>The world point at viewport x, y and at distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var local = ViewportToCameraSpace(position.X, position.Y, position.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    public Vector3 ScreenToViewportPoint(Vector3 position) => new(position.X / PixelWidth, position.Y / PixelHeight, position.Z);

    public Vector3 ViewportToScreenPoint(Vector3 position) => new(position.X * PixelWidth, position.Y * PixelHeight, position.Z);

    /// <summary>
    /// The ray from the near plane through a screen point (z ignored): from the camera's eye outward for
    /// a perspective camera, along the forward axis for an orthographic one.
    /// </summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    public Ray ScreenPointToRay(Vector2 position) => ScreenPointToRay(new Vector3(position, 0f));

    public Ray ViewportPointToRay(Vector3 position)
    {
        var origin = ViewportToWorldPoint(new Vector3(position.X, position.Y, nearClipPlane));
        if (orthographic) return new Ray(origin, Transform.Forward);
        var direction = Vector3.Transform(ViewportToCameraSpace(position.X, position.Y, 1f), Transform.Rotation);
        return new Ray(origin, direction);
    }

    /// <summary>The six planes of the view volume (left, right, bottom, top, near, far), normals pointing inward.</summary>
    public Plane[] CalculateFrustumPlanes()
    {
        var m = ViewProjectionMatrix;
        // With row vectors clip = v * M, so each clip coordinate is a dot with a column of M.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return
        [
            ToPlane(c4 + c1),
            ToPlane(c4 - c1),
            ToPlane(c4 + c2),
            ToPlane(c4 - c2),
            ToPlane(c3),
            ToPlane(c4 - c3),
        ];
    }

    private static Plane ToPlane(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    private Vector3 ViewportToCameraSpace(float x, float y, float distance)
    {
        var ndcX = x * 2f - 1f;
        var ndcY = y * 2f - 1f;
        if (orthographic)
            return new Vector3(ndcX * orthographicSize * Aspect, ndcY * orthographicSize, distance);
        var tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
        return new Vector3(ndcX * tan * Aspect * distance, ndcY * tan * distance, distance);
    }

    protected internal override void OnEnable()
    {
        if (!enabledCameras.Contains(this)) enabledCameras.Add(this);
        EngineLoop.GetSystem<VisibilitySystem>();
    }

    protected internal override void OnDisable() => enabledCameras.Remove(this);

    protected internal override void OnDestroy() => enabledCameras.Remove(this);
}
