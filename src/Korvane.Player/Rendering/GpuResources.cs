using System.Numerics;
using Raylib_cs;
using EngineTexture = Korvane.Engine.Texture2D;
using EnginePrimitive = Korvane.Engine.PrimitiveType;

namespace Korvane.Player.Rendering;

/// <summary>
/// Meshes and textures on the graphics card, made on first use and kept while the window is open.
/// An engine texture is uploaded again when its pixels change (its version moves).
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly Dictionary<EngineTexture, (Texture2D Texture, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EnginePrimitive, PrimitiveMesh[]> primitives = new();

    public GpuResources()
    {
        var white = Raylib.GenImageColor(1, 1, Color.White);
        WhiteTexture = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        // A soft round spot: particles drawn with it read as glowing points, not squares.
        var spot = Raylib.GenImageGradientRadial(32, 32, 0f, Color.White, new Color(255, 255, 255, 0));
        ParticleTexture = Raylib.LoadTextureFromImage(spot);
        Raylib.UnloadImage(spot);
        Material = Raylib.LoadMaterialDefault();
    }

    /// <summary>Used where a material has no texture, so the shader can always sample one.</summary>
    public Texture2D WhiteTexture { get; }

    public Texture2D ParticleTexture { get; }

    /// <summary>One material reused for every draw; its shader, texture and colour are set per draw.</summary>
    public Material Material { get; }

    /// <summary>The meshes of a primitive with the placement that gives the engine's primitive dimensions.</summary>
    public IReadOnlyList<PrimitiveMesh> Primitive(EnginePrimitive type)
    {
        if (primitives.TryGetValue(type, out var parts)) return parts;
        parts = type switch
        {
            EnginePrimitive.Cube => [new(Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity)],
            EnginePrimitive.Sphere => [new(Raylib.GenMeshSphere(0.5f, 16, 24), Matrix4x4.Identity)],
            EnginePrimitive.Cylinder => [Centered(Raylib.GenMeshCylinder(0.5f, 2f, 24), Matrix4x4.Identity)],
            EnginePrimitive.Capsule =>
            [
                Centered(Raylib.GenMeshCylinder(0.5f, 1f, 24), Matrix4x4.Identity),
                new(Raylib.GenMeshSphere(0.5f, 16, 24), Matrix4x4.CreateTranslation(0f, 0.5f, 0f)),
                new(Raylib.GenMeshSphere(0.5f, 16, 24), Matrix4x4.CreateTranslation(0f, -0.5f, 0f)),
            ],
            EnginePrimitive.Plane => [new(Raylib.GenMeshPlane(10f, 10f, 1, 1), Matrix4x4.Identity)],
            // The engine's quad lies in its x-y plane facing -z, which is +z on this side of the mirror.
            _ => [new(Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.CreateRotationX(MathF.PI / 2f))],
        };
        primitives[type] = parts;
        return parts;
    }

    private static PrimitiveMesh Centered(Mesh mesh, Matrix4x4 placement)
    {
        var box = Raylib.GetMeshBoundingBox(mesh);
        var center = (box.Min + box.Max) / 2f;
        return new PrimitiveMesh(mesh, Matrix4x4.CreateTranslation(-center) * placement);
    }

    public Texture2D Texture(EngineTexture? texture)
    {
        if (texture is null || texture.Width <= 0 || texture.Height <= 0) return WhiteTexture;
        if (textures.TryGetValue(texture, out var cached) && cached.Version == texture.Version) return cached.Texture;
        if (cached.Texture.Id != 0) Raylib.UnloadTexture(cached.Texture);
        var pixels = texture.GetRawDataTopDown();
        Texture2D uploaded;
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureWrap(uploaded, texture.WrapMode == Korvane.Engine.TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        Raylib.SetTextureFilter(uploaded, texture.FilterMode == Korvane.Engine.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        textures[texture] = (uploaded, texture.Version);
        return uploaded;
    }

    public void Dispose()
    {
        foreach (var (tex, _) in textures.Values) Raylib.UnloadTexture(tex);
        textures.Clear();
        foreach (var parts in primitives.Values)
            foreach (var p in parts) Raylib.UnloadMesh(p.Mesh);
        primitives.Clear();
        Raylib.UnloadTexture(WhiteTexture);
        Raylib.UnloadTexture(ParticleTexture);
    }
}

internal readonly record struct PrimitiveMesh(Mesh Mesh, Matrix4x4 Placement);
