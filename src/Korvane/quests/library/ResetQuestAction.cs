/*
 * Resets one quest by the name read when the action runs; the reset call takes that name alone, on
 * the service or a manager.
 */
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

[VUKCategory("Quests")]
[VUKDescription("Resets a quest, forgetting its completion.")]
public class ResetQuestAction : NamedQuestAction
{

    protected override void OnService(IQuestService service, VUKContext context) => service.ResetQuest(QuestTargets.Read(questName, context));

    protected override void OnManager(QuestManager manager, VUKContext context) => manager.ResetQuest(QuestTargets.Read(questName, context));
}
