namespace Korvane.Engine;

/// <summary>A snapshot of a state playing on a layer.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? name;
    private readonly string? fullPath;
    private readonly string? tag;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float speed, float speedMultiplier)
    {
        name = state.Name;
        fullPath = state.FullPath;
        tag = state.Tag;
        ShortNameHash = state.NameHash;
        FullPathHash = state.FullPathHash;
        TagHash = Animator.StringToHash(state.Tag);
        NormalizedTime = normalizedTime;
        Length = state.Length;
        Speed = speed;
        SpeedMultiplier = speedMultiplier;
        Loop = state.Loop;
    }

    /// <summary>True when <paramref name="stateName"/> is the state's name or its "Layer.State" path.</summary>
    public bool IsName(string stateName) => name is not null && (stateName == name || stateName == fullPath);

    public bool IsTag(string tagName) => tag is not null && tagName == tag;

    public string? Name => name;

    public int ShortNameHash { get; }

    public int FullPathHash { get; }

    public int TagHash { get; }

    /// <summary>Passes through the state: the integer part counts loops, the fraction is progress in the current one.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass at the state's speed 1.</summary>
    public float Length { get; }

    public float Speed { get; }

    public float SpeedMultiplier { get; }

    public bool Loop { get; }

    public override string ToString() => (fullPath ?? "(none)") + " @ " + NormalizedTime;
}
