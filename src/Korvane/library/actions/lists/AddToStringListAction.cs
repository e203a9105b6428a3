/*
 * Appends a string through AddToList, whose missing-target warning applies because string is a
 * reference type.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Adds a value to a list of texts.")]
public class AddToStringListAction : AddToList<string, StringValue, StringListValue>
{
    public AddToStringListAction()
    {
        value = new StringValue(VUKTargetType.Owner);
    }
}
