/*
 * Compares the multiplayer service's player count with configured numbers and resolves at once.
 * The comparison is a static method that PlayerCountTrigger also polls, so changing it alters
 * both.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Multiplayer;

/// <summary>Compares the number of connected players; false (with an error) without a service.</summary>
[VUKCategory("Multiplayer")]
[VUKDescription("Compares the number of connected players with a value.")]
public class PlayerCountCondition : VUKCondition
{
    public ComparisonType comparisonType = ComparisonType.Equal;
    public IntegerValue comparisonValue = new();
    public IntegerValue range = new();

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var service = MultiplayerHooks.Service(this);
        // The null test must come first, because Holds reads PlayerCount unchecked.
        return Deferred.Succeed(service is not null && Holds(service, comparisonType, comparisonValue, range, context));
    }

    /// <summary>
    /// A null value or range reference counts as 0.
    /// </summary>
    internal static bool Holds(IMultiplayerService service, ComparisonType type, IntegerValue? value, IntegerValue? range, VUKContext context) =>
        ComparisonUtilities.Compare(type, service.PlayerCount, value?.GetValue(context) ?? 0, range?.GetValue(context) ?? 0);
}
