/*
 * Resolves an object from the context and hands it to the quest service to load its quests;
 * without an object or a service it does nothing.
 */
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

[VUKCategory("Quests")]
[VUKDescription("Copies the quests of an object under the quest service.")]
public class LoadQuestAction : VUKInstantAction
{
    public GameObjectValue questPrefab = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("questPrefab"));
        // Only an empty constant is an error; a reference gets its value when the action runs, so
        // it can't be judged here.
        if (questPrefab is not null && !questPrefab.IsReference && questPrefab.value is null)
            results.Add(ValidationResult.Error(this, "questPrefab", "Quest Prefab must not be empty."));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var prefab = questPrefab?.GetValue(context);
        if (prefab is not null) QuestParts.Service()?.LoadQuests(prefab);
    }
}
