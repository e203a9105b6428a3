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
    public List<GameObject> targets;
    public Dictionary<string, IVUKValue> scope;

    /// <summary>Stands for the player in this run. Never carried into a derived context.</summary>
    public GameObject? overridePlayer;

    public VUKContext()
    {
        targets = new List<GameObject>();
        scope = new Dictionary<string, IVUKValue>();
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
        targets = context is null ? new List<GameObject>() : new List<GameObject>(context.targets);
        scope = CopyScope(context);
    }

    /// <summary>Shares the given target list, so later changes to it are seen here.</summary>
    public VUKContext(VUKContext? context, List<GameObject>? newTargets) : this(context, context?.owner, newTargets)
    {
    }

    public VUKContext(VUKContext? context, GameObject? owner, List<GameObject>? newTargets)
    {
        this.owner = owner;
        targets = newTargets ?? new List<GameObject>();
        scope = CopyScope(context);
    }

    /// <summary>Copies the given targets, so later changes to that list are not seen here.</summary>
    public VUKContext(GameObject? owner, IEnumerable<GameObject>? targets)
    {
        this.owner = owner;
        this.targets = targets is null ? new List<GameObject>() : new List<GameObject>(targets);
        scope = new Dictionary<string, IVUKValue>();
    }

    /// <summary>Calls <paramref name="callback"/> with each target; targets it appends are visited too.</summary>
    public void WithTargets(Action<GameObject> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        for (var i = 0; i < targets.Count; i++) callback(targets[i]);
    }

    private static Dictionary<string, IVUKValue> CopyScope(VUKContext? context) =>
        context is null ? new Dictionary<string, IVUKValue>() : new Dictionary<string, IVUKValue>(context.scope);
}
