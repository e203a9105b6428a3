/*
 * Appends a Vector3 through AddToList; being a struct, it gets no missing-target warning from the
 * inherited Validate.
 */
using System.Numerics;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Adds a value to a list of vectors.")]
public class AddToVector3ListAction : AddToList<Vector3, Vector3Value, Vector3ListValue>
{
    public AddToVector3ListAction()
    {
        value = new Vector3Value(VUKTargetType.Owner);
    }
}
