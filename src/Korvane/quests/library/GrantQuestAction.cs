using Korvane.Bundles;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

/// <summary>
/// Grants a quest by name (from its asset bundle when it is not loaded yet) and, once the grant has resolved
/// whatever its answer, makes the quest of that name the top quest when it is active and enabled in the scene.
/// </summary>
[VUKCategory("Quests")]
[VUKDescription("Grants a quest, optionally as the top quest.")]
public class GrantQuestAction : QuestAction
{
    public AssetBundleNameValue bundleName = new();
    public StringValue questName = new();
    public BoolValue setAsTopQuest = new(true);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("questName"));
        QuestTargets.RequireName(this, results, questName, "questName", QuestTargets.QuestNameMissing);
        return results;
    }

    private BundledItemReference Reference(VUKContext context) =>
        new(bundleName?.GetValue(context) ?? "", QuestTargets.Read(questName, context));

    protected override void OnService(IQuestService service, VUKContext context)
    {
        var name = QuestTargets.Read(questName, context);
        Settle(service.GrantQuest(context, Reference(context)), context, () =>
        {
            if (InScene(service.GetQuest(name))) service.SetTopQuest(name);
        });
    }

    protected override void OnManager(QuestManager manager, VUKContext context)
    {
        var name = QuestTargets.Read(questName, context);
        Settle(manager.GrantQuest(context, Reference(context)), context, () =>
        {
            var quest = manager.GetQuest(name);
            if (InScene(quest)) manager.TopQuest = quest;
        });
    }

    /// <summary>The top-quest step after any answer; a failed grant surfaces only in its own result.</summary>
    private void Settle(Deferred grant, VUKContext context, Action makeTop) =>
        grant.AddCallback((result, _) =>
        {
            if (setAsTopQuest?.GetValue(context) ?? false) makeTop();
            return result;
        }).AddErrback(static (_, _) => null);

    private static bool InScene(Quest? quest) =>
        quest is not null && !quest.IsDestroyed && quest.GameObject.ActiveInHierarchy && quest.Enabled;
}
