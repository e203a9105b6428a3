using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Keeps its targets across scene loads; in singleton mode only the first object of each name.</summary>
[VUKCategory("GameObject")]
[VUKDescription("Keeps the target objects across scene loads, optionally one per name.")]
public class DontDestroyOnLoadAction : VUKInstantAction
{
    /// <summary>Objects kept in singleton mode by every action of this class; destroyed entries are skipped.</summary>
    public static readonly List<GameObject> singletons = new();

    public VUKTarget target = new();
    public BoolValue singleton = new();

    static DontDestroyOnLoadAction()
    {
        // The list outlives scenes but not a reset of the whole world.
        EngineLoop.Resetting += singletons.Clear;
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, so nothing will happen."));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        target?.WithTargets(context, obj =>
        {
            if (singleton is null || !singleton.GetValue(context))
            {
                DontDestroyOnLoad(obj);
                return;
            }
            foreach (var kept in singletons)
            {
                if (kept.Exists() && string.Equals(kept.Name, obj.Name, StringComparison.Ordinal))
                {
                    Destroy(obj);
                    return;
                }
            }
            DontDestroyOnLoad(obj);
            singletons.Add(obj);
        });
    }
}
