/*
 * Binds SetValueAction to bool; the run, restore and validation all come from that base.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Values")]
[VUKDescription("Sets a variable to a new value, optionally restoring it when stopped.")]
public class SetBoolValueAction : SetValueAction<BoolValue, bool>
{
    public SetBoolValueAction()
    {
    }
}
