/*
 * Holds the details of a purchase as authorable values; running the action does nothing, as
 * DoAction is empty, and Validate checks the fields through the base class.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Carries an in-app purchase an analytics service would receive; nothing is sent.</summary>
[VUKCategory("Analytics")]
[VUKDescription("Reports an in-app purchase.")]
public class AnalyticsIAPTransactionAction : BaseAnalyticsAction
{
    public StringValue transactionContext = new();
    public FloatValue price = new();
    public StringValue itemId = new();
    public StringValue itemType = new();
    public StringValue level = new();
    public StringValue transactionId = new();

    /// <summary>
    /// Fields are looked up by these strings, so renaming one means changing its entry here.
    /// </summary>
    public override List<ValidationResult> Validate() => ValidateFields("transactionContext", "price", "itemId", "itemType", "level", "transactionId");

    public override void DoAction(VUKContext context)
    {
    }
}
