/*
 * Removes one quest by the name read when the action runs, handing both context and name to the
 * quest service or a quest manager.
 */
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

[VUKCategory("Quests")]
[VUKDescription("Removes a quest.")]
public class RemoveQuestAction : NamedQuestAction
{

    protected override void OnService(IQuestService service, VUKContext context) => service.RemoveQuest(context, QuestTargets.Read(questName, context));

    protected override void OnManager(QuestManager manager, VUKContext context) => manager.RemoveQuest(context, QuestTargets.Read(questName, context));
}
