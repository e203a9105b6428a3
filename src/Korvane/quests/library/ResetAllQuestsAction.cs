/*
 * Resets all quests with a single call on the quest service or on a quest manager, passing the
 * running context along.
 */
using Korvane.VUK;

namespace Korvane.Quests;

[VUKCategory("Quests")]
[VUKDescription("Resets every quest, forgetting their completion.")]
public class ResetAllQuestsAction : QuestAction
{
    protected override void OnService(IQuestService service, VUKContext context) => service.ResetAllQuests(context);

    protected override void OnManager(QuestManager manager, VUKContext context) => manager.ResetAllQuests(context);
}
