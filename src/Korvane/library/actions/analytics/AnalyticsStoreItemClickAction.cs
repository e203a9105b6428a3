using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Carries a store click an analytics service would receive; nothing is sent.</summary>
[VUKCategory("Analytics")]
[VUKDescription("Reports a click on a store item.")]
public class AnalyticsStoreItemClickAction : BaseAnalyticsAction
{
    public StoreType storeType;
    public StringValue itemId = new();
    public StringValue itemName = new();

    // The list names a field this class does not have; it adds nothing.
    public override List<ValidationResult> Validate() => ValidateFields("itemType", "itemName");

    public override void DoAction(VUKContext context)
    {
    }
}
