using Korvane.Engine;
using Korvane.Multiplayer;
using Korvane.VUK;

namespace Korvane.Quests;

/// <summary>
/// What quests, stages and steps share: their children's roles, taken afresh from the tree at each use, the
/// running of their actions, the multiplayer entity and quest service they report to, and their authoring checks.
/// </summary>
internal static class QuestParts
{
    /// <summary>Actions with no branch flags whose object name has neither "stop" nor "complete".</summary>
    public static List<VUKAction> StartActions(VUKComponent part) =>
        part.FilterChildren<VUKAction>(a => a.actionTypes == VUKActionType.None && !Named(a, "stop") && !Named(a, "complete"));

    /// <summary>Actions flagged exactly as stop actions, or whose object name has "stop".</summary>
    public static List<VUKAction> StopActions(VUKComponent part) =>
        part.FilterChildren<VUKAction>(a => a.actionTypes == VUKActionType.Stop || Named(a, "stop"));

    /// <summary>Actions flagged exactly as completion actions, or whose object name has "complete".</summary>
    public static List<VUKAction> CompleteActions(VUKComponent part) =>
        part.FilterChildren<VUKAction>(a => a.actionTypes == VUKActionType.Complete || Named(a, "complete"));

    private static bool Named(VUKAction action, string word) =>
        action.GameObject.Name.ToLowerInvariant().Contains(word, StringComparison.Ordinal);

    /// <summary>Runs the actions in child order; a failure is logged on the part, as nothing waits on these runs.</summary>
    public static void Run(VUKComponent part, List<VUKAction> actions, GameObject? owner)
    {
        if (actions.Count == 0) return;
        part.RunActions(actions, new VUKContext(owner)).AddErrback((error, _) =>
        {
            EngineLog.Error("An action of " + part.GameObject.Name + " failed: " + (error is Exception ex ? ex.Message : error), part);
            return null;
        });
    }

    /// <summary>The nearest quest from the part's own object upwards.</summary>
    public static Quest? QuestAbove(Component part)
    {
        for (var t = part.Transform; t is not null; t = t.Parent)
        {
            var quest = t.GameObject.GetComponent<Quest>();
            if (quest is not null) return quest;
        }
        return null;
    }

    /// <summary>
    /// The shared start of every status change, once the field holds the new value: the server tells the
    /// clients, a part applying a saved state stops there, every other part announces "Status". Answers
    /// whether the part goes on to act, which only the server or an offline game does.
    /// </summary>
    public static bool Announce(VUKEventManager part, QuestStatus value, bool initializing, IMultiplayerEntity? entity, string serverMessage)
    {
        if (entity is not null && entity.IsServer) entity.SendEvent(serverMessage, (int)value);
        if (initializing) return false;
        part.FireEvent("Status", value);
        return entity is null || entity.IsServer;
    }

    public static IMultiplayerEntity? EntityOf(Quest? quest) => quest?.GetComponent<IMultiplayerEntity>();

    /// <summary>The quest service, when a conductor exists and has one registered.</summary>
    public static IQuestService? Service()
    {
        var conductor = Conductor.instance;
        return conductor is null || conductor.IsDestroyed ? null : conductor.GetLocalServiceByInterface<IQuestService>();
    }

    /// <summary>Fires the completion event and then "QuestsChanged" on the quest service's bus, when there is one.</summary>
    public static void AnnounceCompletion(string eventName, object part)
    {
        var service = Service();
        if (service is null) return;
        service.FireEvent(eventName, part);
        service.FireEvent("QuestsChanged", part);
    }

    /// <summary>The authoring errors every part shares: completion and stop actions must finish by themselves.</summary>
    public static void ValidateActions(VUKComponent part, List<ValidationResult> results)
    {
        foreach (var action in CompleteActions(part))
            if (action.IsContinuous)
                results.Add(ValidationResult.Error(part, "completeActions", "Complete Actions must not be continuous, but " + action.GameObject.Name + "is."));
        foreach (var action in StopActions(part))
            if (action.IsContinuous)
                results.Add(ValidationResult.Error(part, "stopActions", "Stop Actions must not be continuous, but " + action.GameObject.Name + "is."));
    }
}
