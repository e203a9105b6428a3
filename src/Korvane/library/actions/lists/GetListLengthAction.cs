/*
 * Measures whatever the referenced variable holds through the non-generic ICollection, so the
 * element type need not be known. DoAction stores 0 for a null value and the count for a
 * collection. A missing variable, or a value that is no collection, only logs a warning and leaves
 * storeIn as it was, so an earlier length can remain there.
 */
using System.Collections;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Stores the number of elements of a list variable in another variable; a variable holding no list has 0.</summary>
[VUKCategory("Lists")]
[VUKDescription("Stores the number of elements of a list variable in a variable.")]
public class GetListLengthAction : VUKInstantAction
{
    public ValueReference targetList = new();
    public ValueReference storeIn = new();

    public GetListLengthAction()
    {
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("targetList"));
        results.AddRange(ValidateField("storeIn"));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var variable = targetList.GetValue(context);
        if (variable is null)
        {
            EngineLog.Warning("There is no list variable " + targetList.referenceName + " to count.", GameObject);
            return;
        }
        switch (variable.GetGenericValue(context))
        {
            case null:
                storeIn.SetValue(context, 0);
                return;
            // A string is not an ICollection, so a text variable takes the default branch instead
            // of storing its character count.
            case ICollection collection:
                storeIn.SetValue(context, collection.Count);
                return;
            default:
                EngineLog.Warning("The variable " + targetList.referenceName + " holds no list, so it has no length to store.", GameObject);
                return;
        }
    }
}
