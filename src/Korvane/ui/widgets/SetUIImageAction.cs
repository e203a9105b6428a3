/*
 * Supplies the image side of a setter action: the inherited Run reads the old sprite when a revert
 * is wanted, then writes the one from NewValue to each target's image.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Shows a sprite in the targets' images.</summary>
[VUKCategory("UI")]
[VUKDescription("Shows a sprite in the target objects' images.")]
public class SetUIImageAction : UIWidgetSetterAction<Image, Sprite?>
{
    public SpriteValue spriteValue = new();

    public override List<ValidationResult> Validate() => ValidateSetter("No target is specified, so nothing will happen.", "target", "spriteValue");

    protected override Sprite? Read(Image widget) => widget.Sprite;

    protected override void Write(Image widget, Sprite? value) => widget.Sprite = value;

    /// <summary>
    /// A null spriteValue gives null, which Write then assigns to the image.
    /// </summary>
    protected override Sprite? NewValue(VUKContext context) => spriteValue?.GetValue(context);
}
