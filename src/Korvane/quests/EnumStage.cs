using Korvane.VUK;

namespace Korvane.Quests;

/// <summary>Names a stage of a quest by its object name.</summary>
public class EnumStage : EnumString
{
    public EnumStage()
    {
        type = typeof(Stage);
    }

    public EnumStage(string? value) : this()
    {
        this.value = value;
    }
}
