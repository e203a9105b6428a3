using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// A stored number read through a chain of operations, first to last; a write stores the number with the
/// chain undone, last to first, and announces that stored number. The first read subscribes to every
/// modifier, with that read's context, for the component's life: a modifier's change announces the
/// recomputed number on the holder and queues its saves, but is not replicated.
/// A modifier that leads back to this component does not recurse: the re-entered read warns and skips
/// the chain, and a change that arrives while this component announces one is dropped.
/// </summary>
public abstract class OperatedNumberComponent<T, TOperation> : VUKGenericValueComponent<T>
    where TOperation : class, INumberOperation<T>
{
    /// <summary>Applied in order on every read; empty makes a plain stored number.</summary>
    public List<TOperation> operations = new();

    /// <summary>Whether the modifiers have been subscribed to (at the first read).</summary>
    [NonSerializedField] public bool subscribed;

    private VUKContext? firstReadContext;
    private bool reading;
    private bool announcing;

    public override T GetValue(VUKContext context)
    {
        if (reading)
        {
            EngineLog.Warning("The operations of " + GameObject.Name + " lead back to it; this read skips them.", GameObject);
            return value;
        }
        reading = true;
        try
        {
            var result = NumberOperations.ApplyAll(context, value, operations);
            if (!subscribed) SubscribeToModifiers(context);
            return result;
        }
        finally
        {
            reading = false;
        }
    }

    public override void SetValue(VUKContext context, T val) => Store(NumberOperations.RemoveAll(context, val, operations));

    private void SubscribeToModifiers(VUKContext context)
    {
        subscribed = true;
        firstReadContext = context;
        if (operations is null) return;
        foreach (var operation in operations) operation?.Subscribe(context, OnModifierChanged, false);
    }

    private void OnModifierChanged(VUKEvent e)
    {
        if (announcing || LiveHolder is null) return;
        announcing = true;
        try
        {
            ValueComponents.AnnounceAndQueueSaves(this, GetValue(firstReadContext ?? new VUKContext(GameObject)));
        }
        finally
        {
            announcing = false;
        }
    }
}
