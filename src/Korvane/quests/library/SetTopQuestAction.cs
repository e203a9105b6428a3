/*
 * Puts a named quest on top: the service takes the name itself, while a manager has the quest
 * looked up and assigned to TopQuest.
 */
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

[VUKCategory("Quests")]
[VUKDescription("Makes an active quest the top quest.")]
public class SetTopQuestAction : NamedQuestAction
{

    protected override void OnService(IQuestService service, VUKContext context) => service.SetTopQuest(QuestTargets.Read(questName, context));

    protected override void OnManager(QuestManager manager, VUKContext context) => manager.TopQuest = manager.GetQuest(QuestTargets.Read(questName, context));
}
