/*
 * Binds the inherited GetAtIndex action to untyped values, adding only the category and
 * description.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Copies the element at an index of a list of values into a variable.")]
public class GetUntypedValueAtIndexAction : GetAtIndex<object?, UntypedValue, UntypedListValue>
{
    public GetUntypedValueAtIndexAction()
    {
    }
}
