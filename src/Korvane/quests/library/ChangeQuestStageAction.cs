/*
 * Moves a quest to the stage whose name is read from the context when the action runs, on the
 * quest service or on each target's manager, as the base class picks; a quest that is not found is
 * skipped.
 */
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

[VUKCategory("Quests")]
[VUKDescription("Moves a quest to another stage.")]
public class ChangeQuestStageAction : NamedQuestAction
{
    public StringValue stageName = new((string?)null);

    /// <summary>
    /// An empty constant quest name passes validation here; when the action runs it is looked up as
    /// an empty string.
    /// </summary>
    protected override bool NameRequired => false;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("stageName"));
        QuestTargets.RequireName(this, results, stageName, "stageName", QuestTargets.StageNameMissing);
        return results;
    }

    protected override void OnService(IQuestService service, VUKContext context) =>
        QuestTargets.ServiceQuest(service, QuestTargets.Read(questName, context))?.ChangeStage(QuestTargets.Read(stageName, context));

    protected override void OnManager(QuestManager manager, VUKContext context) =>
        manager.GetQuest(QuestTargets.Read(questName, context))?.ChangeStage(QuestTargets.Read(stageName, context));
}
