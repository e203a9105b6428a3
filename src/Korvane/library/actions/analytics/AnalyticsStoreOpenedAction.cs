using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Carries a store opening an analytics service would receive; nothing is sent.</summary>
[VUKCategory("Analytics")]
[VUKDescription("Reports that a store was opened.")]
public class AnalyticsStoreOpenedAction : BaseAnalyticsAction
{
    public StoreType storeType;

    public override void DoAction(VUKContext context)
    {
    }
}
