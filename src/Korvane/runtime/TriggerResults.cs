using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>What a trigger's listening resolves with when it stops.</summary>
public class TriggerResults
{
    /// <summary>The state of the last firing, before negation; false when it never fired.</summary>
    public bool state;

    /// <summary>The new targets of that firing.</summary>
    public List<GameObject>? targets;

    public TriggerResults(bool state, List<GameObject>? targets)
    {
        this.state = state;
        this.targets = targets;
    }
}
