/*
 * Narrows the watched part from the quest to the first of its stages whose object has the
 * configured name.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

/// <summary>A part trigger that watches a stage of a name.</summary>
public abstract class QuestStagePartTrigger : QuestPartTrigger
{
    public StringValue stageName = new();

    protected override VUKEventManager? FindPart(Quest quest, VUKContext context)
    {
        var name = QuestTargets.Read(stageName, context);
        // Without a match the null makes StartListening stop again, with no warning; a stage that
        // gets the name later is not picked up until listening is restarted.
        return quest.Stages.FirstOrDefault(s => s.GameObject.Name == name);
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("stageName"));
        QuestTargets.RequireName(this, results, stageName, "stageName", QuestTargets.StageNameMissing);
        return results;
    }
}
