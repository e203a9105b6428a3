namespace Korvane.Engine;

public sealed class AnimatorControllerLayer
{
    public AnimatorControllerLayer(string name) => Name = name;

    public string Name { get; }

    public List<AnimatorState> States { get; } = new();

    /// <summary>The state an animator enters first; the first state when unset.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Transitions checked from whatever state is playing, before that state's own.</summary>
    public List<AnimatorStateTransition> AnyStateTransitions { get; } = new();

    public float DefaultWeight { get; set; } = 1f;

    public AnimatorState? FindState(string name)
    {
        foreach (var state in States)
            if (state.Name == name || state.FullPath == name) return state;
        return null;
    }

    public AnimatorState? FindState(int hash)
    {
        foreach (var state in States)
            if (state.NameHash == hash || state.FullPathHash == hash) return state;
        return null;
    }

    public override string ToString() => Name;
}
