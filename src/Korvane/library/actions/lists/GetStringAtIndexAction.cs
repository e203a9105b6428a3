/*
 * Reads one string through GetAtIndex; index 0 is the first text, -1 the last.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Copies the element at an index of a list of texts into a variable.")]
public class GetStringAtIndexAction : GetAtIndex<string, StringValue, StringListValue>
{
    public GetStringAtIndexAction()
    {
    }
}
