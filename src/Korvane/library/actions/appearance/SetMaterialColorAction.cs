using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Animates the main colour of the material of the targets' renderers along a gradient. Each renderer's own
/// material copy is coloured, so other objects sharing the material asset keep their colour.
/// </summary>
[VUKCategory("Colour")]
[VUKDescription("Animates the main colour of the target objects' materials along a gradient.")]
public class SetMaterialColorAction : SetColorAction<Material>
{
    protected override void ExtractColorFromComponent(GameObject target)
    {
        // A renderer without a material has nothing to colour.
        var material = target.GetComponent<Renderer>()?.Material;
        if (material is not null) Record(material, material.Color);
    }

    protected override void SetColorToComponent(Material component, Color color) => component.Color = color;
}
