using System.Numerics;
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>A renderer a texture action works on, with its own material's texture offset and scale as they were.</summary>
public class RendererMaterial
{
    public Renderer? rend;
    public Vector2 originalTiling;
    public Vector2 originalScale;

    public RendererMaterial()
    {
    }

    public RendererMaterial(Renderer rend, Material material)
    {
        this.rend = rend;
        originalTiling = material.MainTextureOffset;
        originalScale = material.MainTextureScale;
    }

    /// <summary>The renderer's own material while the renderer lives.</summary>
    public Material? Material => rend.Exists() ? rend!.Material : null;
}
