using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

/// <summary>A part trigger that watches the first step of a name through every stage of a name.</summary>
public abstract class QuestStepPartTrigger : QuestStagePartTrigger
{
    public StringValue stepName = new();

    protected override VUKEventManager? FindPart(Quest quest, VUKContext context)
    {
        var stage = QuestTargets.Read(stageName, context);
        var step = QuestTargets.Read(stepName, context);
        return quest.Stages.Where(s => s.GameObject.Name == stage)
            .SelectMany(s => s.Steps()).FirstOrDefault(s => s.GameObject.Name == step);
    }

    /// <summary>Whether the step name's own field checks are reported beside its emptiness.</summary>
    protected virtual bool ValidatesStepField => true;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        if (ValidatesStepField) results.AddRange(ValidateField("stepName"));
        QuestTargets.RequireName(this, results, stepName, "stepName", QuestTargets.StepNameMissing);
        return results;
    }
}
