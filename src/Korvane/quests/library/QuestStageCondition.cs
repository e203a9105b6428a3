/*
 * Adds a stage name to a quest condition, with the lookup its subclasses use to find the stages of
 * that name.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

/// <summary>A question about a named stage of a named quest.</summary>
public abstract class QuestStageCondition : QuestCondition
{
    public StringValue stageName = new();

    protected IEnumerable<Stage> StagesNamed(Quest quest, VUKContext context)
    {
        // Read outside the filter, so the name is fixed at the call even if the caller walks the
        // stages later.
        var name = QuestTargets.Read(stageName, context);
        return quest.Stages.Where(s => s.GameObject.Name == name);
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("stageName"));
        QuestTargets.RequireName(this, results, stageName, "stageName", QuestTargets.StageNameMissing);
        return results;
    }
}
