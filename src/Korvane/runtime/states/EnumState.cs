namespace Korvane.VUK;

/// <summary>The name of a state, picked among the states of a machine.</summary>
[Serializable]
public class EnumState : EnumString
{
    public EnumState()
    {
        type = typeof(State);
    }

    public EnumState(string? value) : this()
    {
        this.value = value;
    }
}
