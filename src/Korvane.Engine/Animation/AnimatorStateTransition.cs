namespace Korvane.Engine;

/// <summary>
/// A way out of a state (or out of any state). It fires when all its conditions hold and, with
/// <see cref="HasExitTime"/>, when the source's normalised time passes <see cref="ExitTime"/>.
/// </summary>
public sealed class AnimatorStateTransition
{
    public AnimatorStateTransition(string destinationState) => DestinationState = destinationState;

    public string DestinationState { get; }

    public List<AnimatorCondition> Conditions { get; } = new();

    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state; below 1 it is reached again on every loop.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Length of the blend, in seconds when <see cref="HasFixedDuration"/>, else as a fraction of the source state's length.</summary>
    public float Duration { get; set; }

    public bool HasFixedDuration { get; set; } = true;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }

    public TransitionInterruptionSource InterruptionSource { get; set; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    public override string ToString() => "-> " + DestinationState;
}
