using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

/// <summary>
/// A question about a named quest. With the quest service (<see cref="player"/> of type None) it answers from
/// the service's quest of that name (a granted copy before its template); with a target it counts the matches
/// over the quest managers of the objects found, and holds when there is one. Without a conductor or a quest
/// service it is false. It adds no new targets.
/// </summary>
public abstract class QuestCondition : VUKCondition
{
    public VUKTarget player = new(VUKTargetType.None);
    public StringValue questName = new();

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var name = QuestTargets.Read(questName, context);
        if (!QuestTargets.MeansService(player))
        {
            var matches = 0;
            foreach (var manager in QuestTargets.Managers(player, context))
                matches += Matches(manager.GetQuest(name), manager.CompletedQuests, name, context);
            return Deferred.Succeed(matches > 0);
        }
        var service = QuestParts.Service();
        if (service is null) return Deferred.Succeed(false);
        return Deferred.Succeed(Holds(QuestTargets.ServiceQuest(service, name), service.CompletedQuests, name, context));
    }

    /// <summary>The service's answer about its one quest (none when not found).</summary>
    protected abstract bool Holds(Quest? quest, List<CompletedQuest>? records, string name, VUKContext context);

    /// <summary>The matches that one manager's quest (none when not found) counts.</summary>
    protected abstract int Matches(Quest? quest, List<CompletedQuest>? records, string name, VUKContext context);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("player"));
        results.AddRange(ValidateField("questName"));
        QuestTargets.RequireName(this, results, questName, "questName", QuestTargets.QuestNameMissing);
        return results;
    }

    protected static int Count(bool match) => match ? 1 : 0;
}
