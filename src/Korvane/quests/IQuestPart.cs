namespace Korvane.Quests;

/// <summary>A quest, a stage or a step: a status whose setter carries the rules of progress.</summary>
public interface IQuestPart
{
    /// <summary>Setting it to another value runs the transition rules of the part; the same value does nothing.</summary>
    QuestStatus Status { get; set; }

    /// <summary>Re-arms a part whose status was just restored from a save; fires nothing.</summary>
    void Activate();
}
