/*
 * Plugs sprite renderers into the inherited gradient animation by supplying its two
 * component-specific steps, reading the current tint and writing a new one.
 */
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Animates the tint colour of the targets' sprite renderers along a gradient.</summary>
[VUKCategory("Colour")]
[VUKDescription("Animates the tint colour of the target objects' sprite renderers along a gradient.")]
public class SetSpriteColorAction : SetColorAction<SpriteRenderer>
{
    protected override void ExtractColorFromComponent(GameObject target)
    {
        var sprite = target.GetComponent<SpriteRenderer>();
        // Objects without a sprite renderer record nothing.
        if (sprite is not null) Record(sprite, sprite.Color);
    }

    protected override void SetColorToComponent(SpriteRenderer component, Color color) => component.Color = color;
}
