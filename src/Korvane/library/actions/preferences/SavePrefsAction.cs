/*
 * Writes preferences to storage on demand, through a single call to Preferences.Save.
 */
using Korvane.Engine;

namespace Korvane.VUK;

[VUKCategory("Preferences")]
[VUKDescription("Writes the player's preferences to storage now.")]
public class SavePrefsAction : VUKInstantAction
{
    public override void DoAction(VUKContext context) => Preferences.Save();
}
