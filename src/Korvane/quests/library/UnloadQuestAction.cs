/*
 * Unloads one quest by name from the quest service, and can be told to leave an active quest
 * loaded; without a service it does nothing.
 */
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

[VUKCategory("Quests")]
[VUKDescription("Unloads a quest of the quest service, optionally only when it is not active.")]
public class UnloadQuestAction : VUKInstantAction
{
    public StringValue questName = new();
    public BoolValue inactiveOnly = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("questName"));
        QuestTargets.RequireName(this, results, questName, "questName", QuestTargets.QuestNameMissing);
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var service = QuestParts.Service();
        if (service is null) return;
        var name = QuestTargets.Read(questName, context);
        // If GetQuest returns null, the status is null and so differs from Active, and the unload
        // call is still made.
        if ((inactiveOnly?.GetValue(context) ?? false) && service.GetQuest(name)?.Status == QuestStatus.Active) return;
        service.UnloadQuest(name);
    }
}
