using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Deletes every preference entry, the analytics first-interaction marks included.</summary>
[VUKCategory("Preferences")]
[VUKDescription("Deletes all of the player's preferences.")]
public class DeletePrefsAction : VUKInstantAction
{
    public override void DoAction(VUKContext context) => Preferences.DeleteAll();
}
