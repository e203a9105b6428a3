/*
 * Requests paths from the pathing service without waiting between requests: two starts and three
 * ends make six. Each answer's callback passes its points to Store, while DoAction yields once on
 * all the answers gathered together.
 */
using System.Collections;
using System.Numerics;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.AI;

/// <summary>Asks the path service (its default kind) for a path for every start and end pair, stores the points in order, and ends once every answer has come.</summary>
[VUKCategory("Action/Movement")]
[VUKDescription("Calculates a path and stores it in a Vector3 List Value.")]
public class CalculatePathAction : VUKYieldAction
{
    public VUKTargetPosition start = new();
    public VUKTargetPosition end = new();
    public ValueReference storeIn = new();
    public BoolValue clear = new(true);

    private bool warned;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "start", "end", "storeIn", "clear" }) results.AddRange(ValidateField(field));
        return results;
    }

    public override IEnumerator DoAction(VUKContext context)
    {
        // Without a service the action ends here, before storeIn is touched.
        var service = PathActions.Service(this, "A conductor is required!", "A pathing service is required!", asError: false);
        if (service is null) yield break;
        var clearing = clear?.GetValue(context) ?? true;
        var answers = new List<object?>();
        foreach (var from in PathActions.All(start, context))
        foreach (var to in PathActions.All(end, context))
        {
            var answer = service.FindPath(from, to);
            // The callback hands the result back unchanged, so storing the points does not replace
            // the answer's value.
            answer.AddCallback((result, _) =>
            {
                Store(result as Stack<Vector3>, context, clearing);
                return result;
            });
            answers.Add(answer);
        }
        yield return Deferred.GatherResults(answers);
    }

    private void Store(Stack<Vector3>? path, VUKContext context, bool clearing)
    {
        // Runs before the null test on path, so an answer that is not a stack of points still
        // reaches StoreTarget with the clearing flag.
        var list = PathActions.StoreTarget(storeIn, context, clearing, this, ref warned);
        if (list is null || path is null) return;
        // A stack is read from its top: points pushed as C, B, A are stored as A, B, C.
        list.AddRange(path);
    }
}
