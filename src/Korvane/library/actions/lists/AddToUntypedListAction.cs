/*
 * Closes AddToList over object?, so one list can mix element kinds, with numbers stored boxed.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Adds a value to a list of values.")]
public class AddToUntypedListAction : AddToList<object?, UntypedValue, UntypedListValue>
{
    public AddToUntypedListAction()
    {
        value = new UntypedValue(VUKTargetType.Owner);
    }
}
