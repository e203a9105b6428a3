using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

/// <summary>A quest action that names its quest.</summary>
public abstract class NamedQuestAction : QuestAction
{
    public StringValue questName = new();

    /// <summary>Whether an empty constant name is an authoring error.</summary>
    protected virtual bool NameRequired => true;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("questName"));
        if (NameRequired) QuestTargets.RequireName(this, results, questName, "questName", QuestTargets.QuestNameMissing);
        return results;
    }
}
