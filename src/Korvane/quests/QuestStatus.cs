namespace Korvane.Quests;

/// <summary>Where a quest, stage or step stands; stored as its number.</summary>
public enum QuestStatus
{
    Inactive = 0,
    Active = 1,
    Complete = 2,
}
