using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

/// <summary>A question about a named step of the stages of a name of a named quest.</summary>
public abstract class QuestStepCondition : QuestStageCondition
{
    public StringValue stepName = new();

    protected abstract QuestStatus Wanted { get; }

    /// <summary>The first stage of the name that has a step of the name decides.</summary>
    protected override bool Holds(Quest? quest, List<CompletedQuest>? records, string name, VUKContext context)
    {
        if (quest is null) return false;
        var step = StepsNamed(quest, context).FirstOrDefault();
        return step is not null && step.Status == Wanted;
    }

    protected override int Matches(Quest? quest, List<CompletedQuest>? records, string name, VUKContext context) =>
        quest is null ? 0 : StepsNamed(quest, context).Count(s => s.Status == Wanted);

    private IEnumerable<Step> StepsNamed(Quest quest, VUKContext context)
    {
        var name = QuestTargets.Read(stepName, context);
        return StagesNamed(quest, context).SelectMany(stage => stage.Steps().Where(s => s.GameObject.Name == name));
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("stepName"));
        QuestTargets.RequireName(this, results, stepName, "stepName", QuestTargets.StepNameMissing);
        return results;
    }
}
