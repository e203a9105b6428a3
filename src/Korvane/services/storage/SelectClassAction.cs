using Korvane.VUK;

namespace Korvane.Storage;

/// <summary>Kept so that authored content naming it still loads; it has no settings and does nothing.</summary>
public class SelectClassAction : VUKInstantAction
{
    public override void DoAction(VUKContext context)
    {
    }
}
