namespace Korvane.VUK;

/// <summary>How a timed action reads its <c>durationOrSpeed</c> and when it ends.</summary>
public enum MovementType
{
    /// <summary>A time in seconds; the change follows the curve over that time.</summary>
    Duration = 0,

    /// <summary>A rate per second; the action stops on arrival.</summary>
    Speed = 1,

    /// <summary>A rate per second; the goal may be re-read every frame and the action never stops by itself.</summary>
    Continuous = 2,
}
