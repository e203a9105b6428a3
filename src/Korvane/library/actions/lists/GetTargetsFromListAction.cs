using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// An action list whose children run with targets taken from a list of scene objects: the whole list, a
/// slice (negative ends count from the end), or random picks, optionally taking them out of the list. The
/// choice, and any removal, is made at every run, also while the list is running. Removals edit the list in
/// place and announce nothing, but queue the saves a write would.
/// </summary>
[VUKCategory("Lists")]
[VUKDescription("Runs its child actions on objects taken from a list.")]
public class GetTargetsFromListAction : ActionList
{
    public GameObjectListValue list = new();
    public BoolValue all = new();
    public IntegerValue start = new(0);
    public IntegerValue end = new(1);
    public BoolValue remove = new();
    public BoolValue random = new();
    public BoolValue useCount = new();
    public IntegerValue count = new();

    public GetTargetsFromListAction()
    {
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "list", "all", "start", "end", "remove" }) results.AddRange(ValidateField(field));
        var plainStart = start is not null && !start.IsReference;
        var plainEnd = end is not null && !end.IsReference;
        var plainList = list is not null && !list.IsReference;
        if (plainStart && start!.value < 0)
            results.Add(ValidationResult.Error(this, "start", "Start Value cannot be less than the List's starting index."));
        if (plainEnd && plainList && (list!.value?.Count ?? 0) < end!.value)
            results.Add(ValidationResult.Error(this, "end", "End Value cannot be greater than the List's size."));
        if (plainStart && plainEnd && end!.value < start!.value)
        {
            results.Add(ValidationResult.Error(this, "start", "Start Value cannot be greater than End Value."));
            results.Add(ValidationResult.Error(this, "end", "End Value cannot be less than Start Value."));
        }
        if (plainList && (list!.value is null || list.value.Count == 0))
            results.Add(ValidationResult.Error(this, "list", "The List is empty, nothing will happen."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        var own = new VUKContext(context);
        own.targets = Choose(context);
        return base.Run(own);
    }

    private List<GameObject> Choose(VUKContext context)
    {
        // A variable holding no list gives no targets and has nothing to remove.
        var held = list.GetValue(context);
        if (held is null) return new List<GameObject>();
        var removing = remove.GetValue(context);
        if (all.GetValue(context))
        {
            if (random.GetValue(context)) return Pick(context, held, removing, () => (0, held.Count));
            if (!removing) return held;
            list.SetValue(context, new List<GameObject>());
            return held;
        }

        var first = (long)start.GetValue(context);
        var last = useCount.GetValue(context) ? first + count.GetValue(context) : end.GetValue(context);
        var n = held.Count;
        if (n == 0) return held;
        var s = ListEdits.Wrap(Math.Min(first, n - 1), n);
        var e = ListEdits.Wrap(Math.Min(last, n), n);
        var slice = s < e ? held.GetRange(s, e - s) : new List<GameObject>();
        if (random.GetValue(context)) return Pick(context, held, removing, () => (start.GetValue(context), end.GetValue(context)));
        if (!removing) return slice;

        // The plain range when it fits the list, else the slice the children get.
        var from = start.GetValue(context);
        var length = (long)end.GetValue(context) - from;
        if (from >= 0 && length >= 0 && from + length <= held.Count) held.RemoveRange(from, (int)length);
        else if (slice.Count > 0) held.RemoveRange(s, slice.Count);
        else return slice;
        Removed(context);
        return slice;
    }

    /// <summary>
    /// <see cref="count"/> draws from the range the function gives at each draw; a draw outside the list picks
    /// nothing, and removing picks stop once the list is empty.
    /// </summary>
    private List<GameObject> Pick(VUKContext context, List<GameObject> held, bool removing, Func<(int min, int max)> range)
    {
        var picks = new List<GameObject>();
        var draws = count.GetValue(context);
        var removed = false;
        for (var k = 0; k < draws && held.Count > 0; k++)
        {
            var (min, max) = range();
            var i = EngineRandom.Range(min, max);
            if (i < 0 || i >= held.Count) continue;
            picks.Add(held[i]);
            if (!removing) continue;
            held.RemoveAt(i);
            removed = true;
        }
        if (removed) Removed(context);
        return picks;
    }

    private void Removed(VUKContext context) => ListEdits.QueueSaves(list.GetReferencedValue(context) ?? list);
}
