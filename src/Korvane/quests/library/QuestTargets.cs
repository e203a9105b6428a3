using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

/// <summary>
/// How the quest actions, conditions and triggers reach quests: a <c>player</c> target of type None means the
/// quest service, any other type the <see cref="QuestManager"/> of each object it resolves to.
/// </summary>
internal static class QuestTargets
{
    public static bool MeansService(VUKTarget? player) => player is null || player.type == VUKTargetType.None;

    /// <summary>The managers of the objects the target resolves to, in order; objects without one are passed over.</summary>
    public static List<QuestManager> Managers(VUKTarget player, VUKContext context)
    {
        var found = new List<QuestManager>();
        player.WithTargets(context, obj =>
        {
            var manager = obj.GetComponent<QuestManager>();
            if (manager.Exists()) found.Add(manager!);
        });
        return found;
    }

    /// <summary>
    /// The service's quest of that name as granted: for a quest granted from a template, the granted copy rather
    /// than the template that <see cref="IQuestService.GetQuest"/> answers.
    /// </summary>
    public static Quest? ServiceQuest(IQuestService service, string? name) =>
        service is QuestService own ? own.GrantedCopy(name ?? "") : service.GetQuest(name ?? "");

    public static string Read(StringValue? value, VUKContext context) => value?.GetValue(context) ?? "";

    /// <summary>The error for an empty constant name, on its field.</summary>
    public static void RequireName(VUKComponent component, List<ValidationResult> results, StringValue? value, string field, string message)
    {
        if (value is not null && value.IsReference) return;
        if (string.IsNullOrEmpty(value?.value)) results.Add(ValidationResult.Error(component, field, message));
    }

    public const string QuestNameMissing = "Quest Name must not be empty.";
    public const string StageNameMissing = "Stage Name must not be empty.";
    public const string StepNameMissing = "Step Name must not be empty.";
}
