using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Multiplayer;

/// <summary>Fires when the comparison of the number of connected players starts or stops holding.</summary>
[VUKCategory("Multiplayer")]
[VUKDescription("Fires when the number of connected players starts or stops matching a comparison.")]
public class PlayerCountTrigger : MultiplayerPollingTrigger
{
    public ComparisonType comparisonType = ComparisonType.Equal;
    public IntegerValue comparisonValue = new();
    public IntegerValue range = new();

    protected override bool Test(VUKContext context) => PlayerCountCondition.Holds(msvc!, comparisonType, comparisonValue, range, context);
}
