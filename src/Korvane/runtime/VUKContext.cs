using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// The context of one run: its owner, the objects it works on, and its local variables. Contexts are
/// shared by reference; each constructor fixes what a derived context copies and what it shares.
/// </summary>
public class VUKContext
{
    public GameObject? owner;

    // Most contexts (one per event firing, for a start) are never given a target or a variable, so both
    // collections are made on first use.
    private List<GameObject>? targetList;
    private Dictionary<string, IVUKValue>? scopeTable;

    public List<GameObject> targets
    {
        get => targetList ??= new List<GameObject>();
        set => targetList = value;
    }

    public Dictionary<string, IVUKValue> scope
    {
        get => scopeTable ??= new Dictionary<string, IVUKValue>();
        set => scopeTable = value;
    }

    /// <summary>Stands for the player in this run. Never carried into a derived context.</summary>
    public GameObject? overridePlayer;

    public VUKContext()
    {
    }

    public VUKContext(GameObject? owner) : this()
    {
        this.owner = owner;
    }

    /// <summary>A copy: the same owner, its own lists with the same targets and the same variables.</summary>
    public VUKContext(VUKContext? context) : this(context, context?.owner)
    {
    }

    public VUKContext(VUKContext? context, GameObject? owner)
    {
        this.owner = owner;
        targetList = context?.targetList is { } copied ? new List<GameObject>(copied) : null;
        scopeTable = CopyScope(context);
    }

    /// <summary>Shares the given target list, so later changes to it are seen here.</summary>
    public VUKContext(VUKContext? context, List<GameObject>? newTargets) : this(context, context?.owner, newTargets)
    {
    }

    public VUKContext(VUKContext? context, GameObject? owner, List<GameObject>? newTargets)
    {
        this.owner = owner;
        targetList = newTargets;
        scopeTable = CopyScope(context);
    }

    /// <summary>Copies the given targets, so later changes to that list are not seen here.</summary>
    public VUKContext(GameObject? owner, IEnumerable<GameObject>? targets)
    {
        this.owner = owner;
        targetList = targets is null ? null : new List<GameObject>(targets);
    }

    /// <summary>Calls <paramref name="callback"/> with each target; targets it appends are visited too.</summary>
    public void WithTargets(Action<GameObject> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        for (var i = 0; i < targets.Count; i++) callback(targets[i]);
    }

    private static Dictionary<string, IVUKValue>? CopyScope(VUKContext? context) =>
        context?.scopeTable is { } copied ? new Dictionary<string, IVUKValue>(copied) : null;
}
