using System.Numerics;
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Changes the main texture scale (tiling) of its targets' renderers like <see cref="MoveTextureAction"/>
/// moves the offset. Continuously, each axis whose goal is not 0 changes at a constant rate of the speed per
/// second of game time, in the direction of the goal's sign.
/// </summary>
[VUKCategory("Appearance")]
[VUKDescription("Changes the texture tiling of the target objects' renderers.")]
public class ScaleTextureAction : MoveTextureAction
{
    protected override void Continuous(float time)
    {
        var step = cachedDuration * Time.DeltaTime;
        foreach (var record in Records())
        {
            if (record.Material is not { } material) continue;
            var scale = material.MainTextureScale;
            if (cachedOffsetScale.X != 0f) scale.X += step * SignOf(cachedOffsetScale.X);
            if (cachedOffsetScale.Y != 0f) scale.Y += step * SignOf(cachedOffsetScale.Y);
            Write(material, scale);
        }
    }

    protected override Vector2 Read(Material material) => material.MainTextureScale;

    protected override Vector2 Recorded(RendererMaterial record) => record.originalScale;

    protected override void Assign(Material material, Vector2 value) => material.MainTextureScale = value;
}
