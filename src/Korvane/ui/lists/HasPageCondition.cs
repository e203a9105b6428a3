/*
 * Counts the targets that carry a list bind and, among them, those whose wanted page exists, then
 * lets evaluationRequirement decide from the two numbers. It only reads the lists.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Whether the list binds of its targets have the previous, the next or a given page.</summary>
[VUKCategory("UI")]
[VUKDescription("Checks whether a bound list has a page before, after or at a number.")]
public class HasPageCondition : VUKCondition
{
    public VUKTarget target = new();
    public PageDirection direction = PageDirection.Previous;
    public IntegerValue customPage = new();
    public EvaluationRequirement evaluationRequirement = EvaluationRequirement.Any;

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        int counted = 0, found = 0;
        target?.WithTargets(context, obj =>
        {
            var list = obj.GetComponent<UILayoutGroupDataBind>();
            if (list is null) return;
            counted++;
            // Computed as long so that stepping past the largest int cannot wrap round.
            long wanted = direction switch
            {
                PageDirection.Next => (long)list.currentPage + 1,
                PageDirection.Custom => customPage?.GetValue(context) ?? 0,
                _ => (long)list.currentPage - 1,
            };
            // Pages count from 0: with 3 pages and currentPage 2, Next wants 3 and fails, while
            // Previous wants 1 and passes.
            if (wanted >= 0 && wanted < list.PageCount) found++;
        });
        return Deferred.Succeed(EvaluationUtilities.Evaluate(evaluationRequirement, found, counted));
    }
}
