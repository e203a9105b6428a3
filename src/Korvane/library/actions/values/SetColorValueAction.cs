/*
 * Binds SetValueAction to Color, inheriting its read, write and restore steps without changing
 * any.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Values")]
[VUKDescription("Sets a variable to a new value, optionally restoring it when stopped.")]
public class SetColorValueAction : SetValueAction<ColorValue, Color>
{
    public SetColorValueAction()
    {
    }
}
