using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// After LateUpdate, tests every enabled renderer's world bounds against the view volume of every
/// enabled camera that sees its layer. A renderer that comes into some camera's view reports
/// visible; one that no camera sees any more, or that is switched off, deactivated or destroyed,
/// reports invisible. Reports go to every behaviour of the renderer's object.
/// </summary>
public sealed class VisibilitySystem : EngineSystem
{
    private readonly HashSet<Renderer> visible = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> renderers = new();
    private readonly List<(Plane[] Planes, int Mask)> views = new();
    // Kept between frames so the per-frame pass allocates nothing once warmed up.
    private readonly HashSet<Renderer> seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> gone = new();

    protected internal override void OnVisibility()
    {
        views.Clear();
        foreach (var camera in Camera.AllCameras)
            if (camera.IsActiveAndEnabled) views.Add((camera.CalculateFrustumPlanes(), camera.CullingMask));

        // A snapshot: the reports below may add or remove objects.
        renderers.Clear();
        foreach (var go in SceneManager.EnumerateLiveObjects(activeOnly: true)) go.GetComponents(renderers);
        foreach (var renderer in renderers)
        {
            if (!renderer.IsActiveAndEnabled) continue;
            seen.Add(renderer);
            bool now;
            try
            {
                now = SeenByAnyCamera(renderer);
            }
            catch (Exception ex)
            {
                // One broken renderer must not hide the rest, and the log says which object it is.
                EngineLog.Exception(ex, renderer);
                continue;
            }
            if (now == visible.Contains(renderer)) continue;
            Change(renderer, now);
        }

        // Renderers that left the world or were switched off since the last frame are out of view.
        gone.Clear();
        foreach (var renderer in visible)
            if (!seen.Contains(renderer)) gone.Add(renderer);
        foreach (var renderer in gone) Change(renderer, false);
        // Nothing held past the pass keeps a destroyed renderer alive.
        renderers.Clear();
        seen.Clear();
        gone.Clear();
    }

    protected internal override void OnReset()
    {
        visible.Clear();
        renderers.Clear();
        views.Clear();
        seen.Clear();
        gone.Clear();
    }

    private bool SeenByAnyCamera(Renderer renderer)
    {
        if (views.Count == 0) return false;
        var layerBit = 1 << renderer.GameObject.Layer;
        Bounds bounds;
        try
        {
            bounds = renderer.Bounds;
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, renderer);
            return false;
        }
        foreach (var (planes, mask) in views)
            if ((mask & layerBit) != 0 && Intersects(planes, bounds)) return true;
        return false;
    }

    /// <summary>Box against view volume: outside as soon as the box's corner furthest along a plane's inward normal is behind it.</summary>
    internal static bool Intersects(Plane[] planes, Bounds bounds)
    {
        var center = bounds.Center;
        var extents = Vector3.Abs(bounds.Extents);
        foreach (var plane in planes)
        {
            var reach = Vector3.Dot(Vector3.Abs(plane.Normal), extents);
            if (Plane.DotCoordinate(plane, center) + reach < 0f) return false;
        }
        return true;
    }

    private void Change(Renderer renderer, bool nowVisible)
    {
        if (nowVisible) visible.Add(renderer);
        else visible.Remove(renderer);
        renderer.IsVisible = nowVisible;
        var go = renderer.GameObject;
        if (go is null || go.IsDestroyed) return;
        foreach (var component in go.Components.ToArray())
        {
            if (component is not Behaviour behaviour || behaviour.IsDestroyed) continue;
            try
            {
                if (nowVisible) behaviour.OnBecameVisible();
                else behaviour.OnBecameInvisible();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, behaviour);
            }
        }
    }
}
