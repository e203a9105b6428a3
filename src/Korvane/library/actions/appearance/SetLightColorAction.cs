/*
 * Plugs lights into SetColorAction: the base calls the extract step once per target when a run
 * starts, then the write step for each colour change.
 */
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Animates the colour of the targets' lights along a gradient.</summary>
[VUKCategory("Colour")]
[VUKDescription("Animates the colour of the target objects' lights along a gradient.")]
public class SetLightColorAction : SetColorAction<Light>
{
    protected override void ExtractColorFromComponent(GameObject target)
    {
        var light = target.GetComponent<Light>();
        // Only recorded lights are coloured later.
        if (light is not null) Record(light, light.Color);
    }

    protected override void SetColorToComponent(Light component, Color color) => component.Color = color;
}
