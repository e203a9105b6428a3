using System.Collections;
using System.Reflection;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Builds a new list of the elements of a list for which its child conditions pass, as many of them as
/// <see cref="evaluationRequirement"/> asks, and writes it into another variable; the source is not changed.
/// Each element is offered to the conditions as the local variable "value" of one shared child context, so a
/// condition that decides later sees the element that context holds by then. The action runs until every
/// check has decided, then writes and stops itself; a check that fails leaves it running and writes nothing.
/// </summary>
[VUKCategory("Lists")]
[VUKDescription("Keeps the elements of a list that pass its child conditions, in a new list.")]
public class FilterListValueAction : VUKAction
{
    public ValueReference sourceList = new();
    public ValueReference targetList = new();
    public EvaluationRequirement evaluationRequirement;

    private static readonly MethodInfo typedWrite = typeof(ValueReference).GetMethods()
        .Single(m => m.Name == nameof(ValueReference.SetValue) && m.IsGenericMethodDefinition);

    public FilterListValueAction()
    {
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("targetList"));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        var wasRunning = IsRunning;
        var run = base.Run(context);
        if (wasRunning) return run;
        if (sourceList.GetValue(context)?.GetGenericValue(context) is not IList elements)
        {
            EngineLog.Warning("The variable " + sourceList.referenceName + " holds no list to filter.", GameObject);
            Stop();
            return run;
        }
        var child = new VUKContext(context);
        var conditions = FilterChildren<VUKCondition>();
        var decisions = new List<object?>(elements.Count);
        for (var i = 0; i < elements.Count; i++)
        {
            child.scope["value"] = new UntypedValue(elements[i]);
            var checks = new List<object?>(conditions.Count);
            foreach (var condition in conditions) checks.Add(condition.Check(child, new List<GameObject>()));
            // Checks that have all answered are decided here and now; the others when they answer.
            decisions.Add(Answered(checks) ? Decide(checks, conditions.Count) : Deferred.GatherResults(checks).AddCallback(Decide, conditions.Count));
        }
        if (!decisions.Any(d => d is Deferred))
        {
            Write(context, elements, decisions);
            Stop();
            return run;
        }
        Deferred.GatherResults(decisions)
            .AddCallback((kept, _) =>
            {
                Write(context, elements, (List<object?>)kept!);
                Stop();
                return null;
            })
            .AddErrback((error, _) =>
            {
                EngineLog.Exception((Exception)error!, this);
                return null;
            });
        return run;
    }

    private object? Decide(object? results, object?[] args) => Decide((List<object?>)results!, (int)args[0]!);

    private bool Decide(List<object?> results, int total)
    {
        var passed = 0;
        for (var i = 0; i < results.Count; i++)
        {
            if (results[i] is Deferred answered) results[i] = answered.result;
            if (results[i] is true) passed++;
        }
        return EvaluationUtilities.Evaluate(evaluationRequirement, passed, total);
    }

    /// <summary>Every check has settled on a result that is no error, so nothing is left to wait for.</summary>
    private static bool Answered(List<object?> checks)
    {
        foreach (var check in checks)
            if (check is Deferred { called: false } or Deferred { paused: true } or Deferred { result: Exception }) return false;
        return true;
    }

    /// <summary>The kept elements, by position, into a new list of the source's kind; positions the source no longer has are skipped.</summary>
    private void Write(VUKContext context, IList elements, List<object?> kept)
    {
        if (sourceList.GetValue(context) is not IVUKListValue source) return;
        var result = source.CreateNewList();
        for (var i = 0; i < kept.Count && i < elements.Count; i++)
            if (kept[i] is true) result.Add(elements[i]);
        typedWrite.MakeGenericMethod(result.GetType()).Invoke(targetList, new object?[] { context, result });
    }
}
