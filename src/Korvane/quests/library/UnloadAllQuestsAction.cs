/*
 * Asks the quest service to unload everything, and does nothing without a service.
 */
using Korvane.VUK;

namespace Korvane.Quests;

[VUKCategory("Quests")]
[VUKDescription("Unloads every quest of the quest service.")]
public class UnloadAllQuestsAction : VUKInstantAction
{
    public override void DoAction(VUKContext context) => QuestParts.Service()?.UnloadAllQuests();
}
