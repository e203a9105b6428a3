using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>Runs a chain of operations forward (first to last) and back (last to first); absent entries are skipped.</summary>
internal static class NumberOperations
{
    public static T ApplyAll<T, TOperation>(VUKContext context, T val, List<TOperation>? operations) where TOperation : class, INumberOperation<T>
    {
        if (operations is null) return val;
        foreach (var operation in operations)
            if (operation is not null) val = operation.Apply(context, val);
        return val;
    }

    public static T RemoveAll<T, TOperation>(VUKContext context, T val, List<TOperation>? operations) where TOperation : class, INumberOperation<T>
    {
        if (operations is null) return val;
        for (var i = operations.Count - 1; i >= 0; i--)
            if (operations[i] is { } operation) val = operation.Remove(context, val);
        return val;
    }
}
