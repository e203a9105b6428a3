/*
 * Lets the inherited gradient animation work on text widgets by supplying the step that reads a
 * widget's colour and the one that writes it.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>Animates the colour of the targets' text widgets along a gradient.</summary>
[VUKCategory("Colour")]
[VUKDescription("Animates the colour of the target objects' text widgets along a gradient.")]
public class SetTextColorAction : SetColorAction<Text>
{
    protected override void ExtractColorFromComponent(GameObject target)
    {
        var text = target.GetComponent<Text>();
        // Targets lacking a text widget are left out.
        if (text is not null) Record(text, text.Color);
    }

    protected override void SetColorToComponent(Text component, Color color) => component.Color = color;
}
