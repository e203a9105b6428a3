/*
 * Renders the active scene objects as one camera sees them. Draw clears the background, gathers
 * the lights, then walks the objects inside a 3D mode block. Opaque meshes, lines and particles
 * are drawn during that walk, while sprites and translucent meshes are queued as closures with a
 * sort depth and run afterwards. World data stays in engine coordinates until the last moment and
 * is mirrored through Handedness as it is handed to raylib. The lists held as fields are scratch
 * space reused between calls, so Draw must not be re-entered.
 */
using System.Numerics;
using Korvane.Engine;
using Raylib_cs;
using EngineCamera = Korvane.Engine.Camera;
using EngineColor = Korvane.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Korvane.Player.Rendering;

/// <summary>
/// Draws the engine's scene data from a camera: lit mesh primitives, sprites, lines and particles.
/// The engine only holds the data; everything that touches the graphics card lives here.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuResources gpu = new();

    /// <summary>The uploaded textures, shared with the UI drawing.</summary>
    internal GpuResources Gpu => gpu;
    private readonly LitShader lit = new();
    private readonly Shader unlit;
    /// <summary>
    /// Position, colour and range of the chosen point lights, with positions already mirrored for
    /// the shader.
    /// </summary>
    private readonly List<(Vector3, Vector3, float)> pointLights = new();
    /// <summary>
    /// Depth is a sort key, larger meaning drawn earlier; for sprites it also carries the sorting
    /// order, so it can be negative.
    /// </summary>
    private readonly List<(float Depth, Action Draw)> transparent = new();
    private readonly List<Particle> particleBuffer = new();

    public SceneRenderer()
    {
        // The default material's own shader applies no lighting, and sprites are drawn with it.
        unlit = gpu.Material.Shader;
    }

    /// <summary>
    /// Channels outside 0 to 1 are clamped after rounding, so a bright 1.5 becomes 255 instead of
    /// wrapping round in the byte cast.
    /// </summary>
    public static RColor ToColor(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public static Camera3D ToCamera3D(EngineCamera camera)
    {
        var t = camera.Transform;
        var position = Handedness.Point(t.Position);
        // Raylib wants a point to look at, not a direction, so the target is one forward step away
        // from the eye.
        var target = Handedness.Point(t.Position + t.Forward);
        var up = Handedness.Point(t.Up);
        // For an orthographic camera raylib reads the field of view as the full view height in
        // world units, while the engine's size is half of it: size 5 gives 10.
        return camera.Orthographic
            ? new Camera3D(position, target, up, camera.OrthographicSize * 2f, CameraProjection.Orthographic)
            : new Camera3D(position, target, up, camera.FieldOfView, CameraProjection.Perspective);
    }

    public void Draw(EngineCamera camera)
    {
        if (camera.ClearFlags != CameraClearFlags.Nothing) Raylib.ClearBackground(ToColor(camera.BackgroundColor));
        var view = ToCamera3D(camera);
        // Kept in engine space, because the depths below are measured against unmirrored object
        // positions.
        var eye = camera.Transform.Position;
        var objects = SceneManager.GetAllObjects(activeOnly: true);

        SetUpLights();
        Raylib.BeginMode3D(view);
        transparent.Clear();
        foreach (var go in objects)
        {
            // A layer is a bit position in the mask: layer 5 is visible when the bit worth 32 is
            // set.
            if ((camera.CullingMask & (1 << go.Layer)) == 0) continue;
            foreach (var component in go.Components)
            {
                if (component is not Renderer { Enabled: true } renderer || renderer.IsDestroyed) continue;
                switch (renderer)
                {
                    case MeshRenderer mesh:
                        DrawMesh(mesh, eye);
                        break;
                    case SpriteRenderer sprite:
                        QueueSprite(sprite, eye);
                        break;
                    case LineRenderer line:
                        DrawLine(line);
                        break;
                    case ParticleSystem particles:
                        DrawParticles(particles, view);
                        break;
                }
            }
        }
        // Sprites and see-through surfaces are drawn back to front after everything solid.
        foreach (var (_, draw) in transparent.OrderByDescending(t => t.Depth)) draw();
        Raylib.EndMode3D();
    }

    private void SetUpLights()
    {
        var ambient = new Vector3(0.22f, 0.24f, 0.28f);
        // The fallback sun direction, used when no directional light replaces it.
        var sunDirection = Handedness.Point(Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f)));
        var sunColor = Vector3.Zero;
        pointLights.Clear();
        foreach (var light in GameObject.FindObjectsOfType<Light>())
        {
            if (!light.Enabled) continue;
            var color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            if (light.Type == LightType.Directional)
            {
                // Black marks the sun slot as free, so the first directional light with a colour
                // takes it and later ones are ignored. One with zero intensity leaves the slot
                // open for the next.
                if (sunColor == Vector3.Zero)
                {
                    sunColor = color;
                    sunDirection = Handedness.Point(light.Transform.Forward);
                }
            }
            else if (pointLights.Count < LitShader.MaxPointLights)
            {
                // Any type other than directional ends up here as a point light, in the order
                // found, until the shader's limit is reached.
                pointLights.Add((Handedness.Point(light.Transform.Position), color, light.Range));
            }
        }
        // With neither a sun colour nor a point light, a grey sun stands in so that surfaces get
        // shading beyond the flat ambient.
        if (sunColor == Vector3.Zero && pointLights.Count == 0) sunColor = new Vector3(0.8f);
        lit.SetLights(ambient, sunDirection, sunColor, pointLights);
    }

    private void DrawMesh(MeshRenderer renderer, Vector3 eye)
    {
        var primitive = renderer.GameObject.GetComponent<MeshFilter>()?.SharedMesh?.Primitive;
        // Only meshes that name an engine primitive are drawn; a missing filter or mesh also ends
        // here.
        if (primitive is null) return;
        var material = renderer.SharedMaterial ?? Primitives.DefaultMaterial;
        var world = renderer.Transform.LocalToWorldMatrix;
        // Runs at once or later from the queue. The world matrix is the one read above, while the
        // material's colour and texture are read when this runs.
        void Draw()
        {
            // The material is a struct, so setting the shader changes only this copy, but Maps
            // points to memory shared by all copies. Texture and colour therefore carry over
            // between draws and must both be set here.
            var m = gpu.Material;
            m.Shader = lit.Shader;
            m.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Texture(material.MainTexture);
            m.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(material.Color);
            var e = material.EmissionColor;
            lit.SetSurface(new Vector3(e.R, e.G, e.B), material.MainTextureOffset, material.MainTextureScale);
            // With row vectors the left matrix applies first, so a part is placed within its
            // primitive before the object's transform moves it.
            foreach (var part in gpu.Primitive(primitive.Value))
                Raylib.DrawMesh(part.Mesh, m, Handedness.WorldMatrix(part.Placement * world));
        }
        // Squared distance sorts the same way as distance and saves the square root.
        if (material.Color.A < 0.999f) transparent.Add((Vector3.DistanceSquared(eye, renderer.Transform.Position), Draw));
        else Draw();
    }

    private void QueueSprite(SpriteRenderer renderer, Vector3 eye)
    {
        var sprite = renderer.Sprite;
        if (sprite?.Texture is null || sprite.PixelsPerUnit <= 0f) return;
        // Size in world units: 64 by 32 pixels at 32 pixels per unit is 2 by 1. With pivot (0.5,
        // 0) the quad then moves up by 0.5, so its bottom edge passes through the object's origin.
        var size = sprite.RectSize / sprite.PixelsPerUnit;
        var pivot = sprite.NormalizedPivot;
        var texture = sprite.Texture;
        // Place a unit quad over the sprite's rectangle, pivot at the object's origin.
        var local = Matrix4x4.CreateScale(size.X * (renderer.FlipX ? -1f : 1f), size.Y * (renderer.FlipY ? -1f : 1f), 1f)
                    * Matrix4x4.CreateTranslation((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y, 0f);
        var world = local * renderer.Transform.LocalToWorldMatrix;
        // A higher sorting order lowers the key and so draws later, on top: order 1 at distance 20
        // gives 400 - 1,000,000, well below order 0 at distance 10 with 100. One step outweighs
        // distance as long as squared distances differ by less than a million.
        var depth = Vector3.DistanceSquared(eye, renderer.Transform.Position) - renderer.SortingOrder * 1e6f;
        var tint = renderer.Color;
        transparent.Add((depth, () =>
        {
            var m = gpu.Material;
            m.Shader = unlit;
            m.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Texture(texture);
            m.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(tint);
            // Flipping on one axis reverses the winding, and a sprite may be seen from behind;
            // culling would hide it in both cases. It is switched back on afterwards because
            // queued meshes share this state.
            Rlgl.DisableBackfaceCulling();
            foreach (var part in gpu.Primitive(Korvane.Engine.PrimitiveType.Quad))
                Raylib.DrawMesh(part.Mesh, m, Handedness.WorldMatrix(part.Placement * world));
            Rlgl.EnableBackfaceCulling();
        }));
    }

    private static void DrawLine(LineRenderer line)
    {
        var points = line.GetWorldPositions();
        for (var i = 0; i + 1 < points.Length; i++)
        {
            // Each segment has a single colour, taken at its start: four points give 0, 1/3 and
            // 2/3, so the full end colour appears only on a closing segment.
            var t = points.Length <= 1 ? 0f : i / (float)(points.Length - 1);
            Raylib.DrawLine3D(Handedness.Point(points[i]), Handedness.Point(points[i + 1]), ToColor(EngineColor.Lerp(line.StartColor, line.EndColor, t)));
        }
        // Two points are not closed, since that would only retrace the same segment.
        if (line.Loop && points.Length > 2)
            Raylib.DrawLine3D(Handedness.Point(points[^1]), Handedness.Point(points[0]), ToColor(line.EndColor));
    }

    private void DrawParticles(ParticleSystem system, Camera3D view)
    {
        particleBuffer.Clear();
        system.GetParticles(particleBuffer);
        if (particleBuffer.Count == 0) return;
        var local = system.Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var toWorld = system.Transform.LocalToWorldMatrix;
        // Additive, without writing depth, so overlapping sparks brighten instead of hiding each other.
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (var p in particleBuffer)
        {
            // Particles simulated in local space follow their system's transform; the others
            // already hold world positions.
            var position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            Raylib.DrawBillboard(view, gpu.ParticleTexture, Handedness.Point(position), MathF.Max(p.Size, 0.01f), ToColor(p.Color));
        }
        // Billboards are batched and ending the blend mode flushes them, so depth writing may only
        // come back on after this.
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        lit.Dispose();
        gpu.Dispose();
    }
}
