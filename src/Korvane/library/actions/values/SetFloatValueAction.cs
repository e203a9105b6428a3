/*
 * Binds SetValueAction to float; the number is copied as read, with no arithmetic.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Values")]
[VUKDescription("Sets a variable to a new value, optionally restoring it when stopped.")]
public class SetFloatValueAction : SetValueAction<FloatValue, float>
{
    public SetFloatValueAction()
    {
    }
}
