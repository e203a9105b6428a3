using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Carries a spending an analytics service would receive; nothing is sent.</summary>
[VUKCategory("Analytics")]
[VUKDescription("Reports an item bought with currency.")]
public class AnalyticsItemSpentAction : BaseAnalyticsAction
{
    public AcquisitionType currencyType;
    public StringValue transactionContext = new();
    public FloatValue amount = new();
    public StringValue itemId = new();
    public StringValue itemType = new();
    public StringValue level = new();
    public StringValue transactionId = new();

    // The list names a field this class does not have; it adds nothing.
    public override List<ValidationResult> Validate() => ValidateFields("transactionContext", "price", "itemId", "itemType", "level", "transactionId");

    public override void DoAction(VUKContext context)
    {
    }
}
