/*
 * Supplies the Image-specific read and write steps for SetColorAction, which runs the timing,
 * looping and revert.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>Animates the colour of the targets' image widgets along a gradient.</summary>
[VUKCategory("Colour")]
[VUKDescription("Animates the colour of the target objects' image widgets along a gradient.")]
public class SetImageColorAction : SetColorAction<Image>
{
    protected override void ExtractColorFromComponent(GameObject target)
    {
        var image = target.GetComponent<Image>();
        // The colour recorded here is what revertOnStop restores; objects without an Image are
        // left out.
        if (image is not null) Record(image, image.Color);
    }

    protected override void SetColorToComponent(Image component, Color color) => component.Color = color;
}
