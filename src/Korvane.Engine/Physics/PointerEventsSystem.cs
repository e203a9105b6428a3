using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Pointer messages over colliders, in the input phase (after input is read, before Update): the ray
/// from the main camera through the pointer picks the nearest 3D or 2D collider outside "Ignore Raycast"
/// (and inside the camera's culling mask). Its object's behaviours get OnMouseEnter / OnMouseOver /
/// OnMouseExit, and for the left button OnMouseDown, OnMouseDrag, OnMouseUp (wherever the release
/// happens) and OnMouseUpAsButton (released over the collider it was pressed on).
/// </summary>
public sealed class PointerEventsSystem : EngineSystem
{
    /// <summary>Right after the input system has read the frame's input.</summary>
    public override int Order => InputSystem.InputOrder + 10;

    private Component? hovered;
    private Component? pressed;

    // Reused by every frame's pick.
    private readonly HashSet<Collider2D> seen2D = new();
    private readonly SortedSet<float> planes2D = new();
    private readonly List<Collider2D> candidates2D = new();

    /// <summary>The collider under the pointer as of this frame's input phase.</summary>
    public Component? Hovered => hovered.Exists() ? hovered : null;

    protected internal override void OnReset()
    {
        hovered = null;
        pressed = null;
    }

    protected internal override void OnInput()
    {
        var current = Pick();

        if (current != hovered)
        {
            var left = hovered;
            hovered = current;
            if (left.Exists()) Send(left, static b => b.OnMouseExit());
            if (current is not null) Send(current, static b => b.OnMouseEnter());
        }
        if (current is not null) Send(current, static b => b.OnMouseOver());

        if (Input.GetMouseButtonDown(0) && current is not null)
        {
            pressed = current;
            Send(current, static b => b.OnMouseDown());
        }
        if (pressed is not null && !pressed.Exists()) pressed = null;
        if (pressed is not null && Input.GetMouseButton(0)) Send(pressed, static b => b.OnMouseDrag());
        if (pressed is not null && !Input.GetMouseButton(0))
        {
            var released = pressed;
            pressed = null;
            Send(released, static b => b.OnMouseUp());
            if (released == current) Send(released, static b => b.OnMouseUpAsButton());
        }
    }

    private static void Send(Component collider, Action<Behaviour> message) => MessageDispatch.Send(collider.GameObject, message);

    /// <summary>The nearest collider under the pointer, 3D or 2D.</summary>
    private Component? Pick()
    {
        var camera = Camera.Main;
        if (camera is null) return null;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        if (ray.Direction == Vector3.Zero) return null;
        var mask = Physics.DefaultRaycastLayers & camera.CullingMask;
        var reach = camera.FarClipPlane - camera.NearClipPlane;
        if (!(reach > 0f)) reach = float.PositiveInfinity;

        Component? best = null;
        var bestDistance = float.PositiveInfinity;
        if (Physics.Raycast(ray, out var hit, reach, mask))
        {
            best = hit.Collider;
            bestDistance = hit.Distance;
        }

        // 2D colliders lie in planes of constant z: meet each such plane along the ray.
        Collect2D(ray, mask);
        foreach (var c in candidates2D)
        {
            var distance = MathF.Abs(ray.Direction.Z) > 1e-6f ? (c.Transform.Position.Z - ray.Origin.Z) / ray.Direction.Z : 0f;
            if (distance < 0f || distance > reach || distance >= bestDistance) continue;
            best = c;
            bestDistance = distance;
        }
        candidates2D.Clear();
        return best;
    }

    /// <summary>Fills <see cref="candidates2D"/> with the 2D colliders the ray meets, plane by plane nearest z first.</summary>
    private void Collect2D(Ray ray, int mask)
    {
        candidates2D.Clear();
        seen2D.Clear();
        planes2D.Clear();
        Physics2DSystem.Instance.CollectPlanes(planes2D);
        foreach (var z in planes2D)
        {
            Vector3 point;
            if (MathF.Abs(ray.Direction.Z) > 1e-6f)
            {
                var t = (z - ray.Origin.Z) / ray.Direction.Z;
                if (t < 0f) continue;
                point = ray.GetPoint(t);
            }
            else
            {
                point = ray.Origin;
            }
            foreach (var c in Physics2D.OverlapPointAll(new Vector2(point.X, point.Y), mask))
                if (MathF.Abs(c.Transform.Position.Z - z) < 1e-4f && seen2D.Add(c)) candidates2D.Add(c);
        }
        seen2D.Clear();
    }
}
